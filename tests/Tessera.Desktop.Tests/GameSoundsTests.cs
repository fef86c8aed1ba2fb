/*
 * Builds the game scene without a host and checks that its sound list matches
 * SoundManager.SoundIds and that SoundSynthesizer yields samples for each clip name, music
 * included.
 */
using Tessera.Desktop.Audio;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

public class GameSoundsTests
{
    [Fact]
    public void Every_clip_of_the_game_scene_is_synthesized()
    {
        var scene = new Scene("Game");
        var refs = GameSceneBuilder.Build(scene);

        var clips = refs.SoundManager.soundClipInfors.Select(i => i.audioClip!.Name)
            .Append(refs.SoundManager.musicSource.Clip!.Name)
            .ToList();

        // Compares in order, so a reordered list fails as well.
        Assert.Equal(SoundManager.SoundIds, refs.SoundManager.soundClipInfors.Select(i => i.id));
        Assert.All(clips, id => Assert.True(SoundSynthesizer.TryCreate(id, out var samples) && samples.Length > 0, id));
    }
}
