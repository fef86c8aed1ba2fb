/*
 * Checks which block and praise images the sprite manager hands out, and which clips the sound
 * manager plays under the saved mute flags. Each test starts a GameFixture of its own, calls the
 * managers through game.Refs, and reads the outcome from a sprite renderer, an audio source or the
 * audio engine's record of shots.
 */
using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Presentation;

public class SpriteAndSoundTests
{
    [Fact]
    public void The_hexagonal_board_takes_the_third_images_and_the_square_boards_the_first()
    {
        using var game = new GameFixture().Start();
        var sprites = game.Refs.SpriteManager;

        game.Flow.SetBoardType(BoardType.Hexa);
        // SetupImage picks the image pairs from the current board type, so the type has to be set
        // first.
        sprites.SetupImage();
        Assert.Equal([sprites.blocksContainer2D[2], sprites.blocksContainer2D[3]], sprites.GetBlockShow2D);
        Assert.Equal([sprites.blocksContainer3D[2], sprites.blocksContainer3D[3]], sprites.GetBlocksShow3D);

        game.Flow.SetBoardType(BoardType.Classic_10x10);
        // The second call on the same manager has to replace the hexagonal pair picked above.
        sprites.SetupImage();
        Assert.Equal([sprites.blocksContainer2D[0], sprites.blocksContainer2D[1]], sprites.GetBlockShow2D);
        Assert.Equal([sprites.blocksContainer3D[0], sprites.blocksContainer3D[1]], sprites.GetBlocksShow3D);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    [InlineData(40, 3)]
    public void The_praise_image_is_capped_at_the_last(int index, int shown)
    {
        // Indexes up to 3 are used as they stand, and larger ones fall back to 3, so 4 and 40 show
        // the same image.
        using var game = new GameFixture().Start();
        var image = game.Scene.CreateObject("text").AddComponent<SpriteRenderer>();

        game.Refs.SpriteManager.ShowTextEffect(image, index, Vector3.Zero);

        Assert.Same(game.Refs.SpriteManager.textEffects[shown], image.Sprite);
    }

    [Fact]
    public void Every_sound_id_has_a_clip_and_an_unknown_id_plays_nothing()
    {
        using var game = new GameFixture().Start();
        var sound = game.Refs.SoundManager;
        var audio = game.Host.Engine.Audio;

        foreach (var id in SoundManager.SoundIds)
        {
            sound.SoundPlayOneShot(id);
        }

        // This differs from the id "block_place" only in its capital P, so ids have to match in
        // case too.
        sound.SoundPlayOneShot("block_Place");
        sound.SoundPlayOneShot("");

        // Comparing the whole list in order shows that each known id played once and that the two
        // unknown ones added nothing.
        Assert.Equal(SoundManager.SoundIds, audio.PlayedNames());
        Assert.All(audio.History, shot => Assert.Same(sound.soundSource, shot.Source));
    }

    [Fact]
    public void The_sources_follow_the_saved_mute_flags_at_start_and_after_a_toggle()
    {
        var store = new MemoryPreferenceStore();
        // The record must be in the store before Start, because the sources take their mute flags
        // from it there.
        store.SetString(GameManager.SettingKey, """{"muteMusic":true,"muteSound":false}""");
        using var game = new GameFixture(store).Start();
        var sound = game.Refs.SoundManager;
        Assert.True(sound.musicSource.Mute);
        Assert.False(sound.soundSource.Mute);

        game.Flow.GetGameSetting.muteSound = true;
        sound.MuteSource(true);
        sound.SoundPlayOneShot("block_place");

        Assert.True(sound.soundSource.Mute);
        // A muted shot is still recorded, but PlayedNames leaves it out unless includeMuted is
        // set.
        Assert.Empty(game.Host.Engine.Audio.PlayedNames());
        Assert.Equal(["block_place"], game.Host.Engine.Audio.PlayedNames(includeMuted: true));
    }

    [Fact]
    public void A_sound_button_clicks_when_pressed_even_if_the_button_does_nothing()
    {
        using var game = new GameFixture().Start();
        var button = game.Scene.CreateObject("button").AddComponent<SoundButton>();

        // No click action has been attached to this button, so the sound comes from the press
        // itself. The direct call below has to play the same clip.
        button.OnPointerDown(new PointerEventData());
        game.Refs.SoundManager.ButtonClickedSound();

        Assert.Equal(["Button", "Button"], game.Host.Engine.Audio.PlayedNames());
    }
}
