/*
 * Runs two checks over the golden preference files found beside the test assembly. The theory
 * takes one file at a time: each text value goes through Rewrite, which parses it into the record
 * type of its key and serializes it again, and the results fill a FilePreferenceStore in a
 * temporary folder whose flushed file is compared with the golden one. The fact reads all the
 * files together and checks that they cover enough keys, modes and bombs for the theory to be a
 * real test. xUnit creates a new instance per case, so no two cases share a folder.
 */
using System.Text.Json;
using Tessera.Desktop.Hosting;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Saves written by earlier builds (Golden/*.prefs.json: games in each mode left mid-move, with steps, bombs,
/// statistics, block colours and the window's record) must read back and be written again byte for byte: a change
/// in how records are written would otherwise show only as players' files that differ after an update.
/// </summary>
public sealed class SavedFileGoldenTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-golden-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Bare names, sorted, keep the test cases the same whatever the checkout path or the order the
    /// file system lists them in.
    /// </summary>
    public static TheoryData<string> Files => new(Directory.GetFiles(GoldenFolder, "*.prefs.json").Select(Path.GetFileName).Order()!);

    private static string GoldenFolder => Path.Combine(AppContext.BaseDirectory, "Golden");

    public void Dispose()
    {
        // The fact opens no store on the folder, and Directory.Delete throws when the folder is
        // missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_record_of_a_saved_file_reads_back_and_is_rewritten_to_the_same_bytes(string name)
    {
        var golden = File.ReadAllBytes(Path.Combine(GoldenFolder, name));
        var rewritten = new FilePreferenceStore(folder);
        using (var document = JsonDocument.Parse(golden))
        {
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Number)
                {
                    rewritten.SetInt(member.Name, member.Value.GetInt32());
                    continue;
                }

                // Whatever is not a number must be text: GetString throws on an object, array or
                // boolean, which fails the case.
                var text = member.Value.GetString()!;
                var again = Rewrite(member.Name, text);
                // Comparing each record first makes a failure show the differing text instead of
                // an offset in the whole file.
                Assert.Equal(text, again);
                rewritten.SetString(member.Name, again);
            }
        }

        // The comparison reads the file from disk, so the values set above have to be written out
        // first.
        rewritten.Flush();
        Assert.Equal(golden, File.ReadAllBytes(Path.Combine(folder, FilePreferenceStore.FileName)));
    }

    [Fact]
    public void The_saved_files_hold_every_record_and_each_mode_mid_game()
    {
        // Keys and modes are gathered across the files, so no single file needs to hold them all.
        var keys = new HashSet<string>();
        var slotsInPlay = new HashSet<DataGameMode>();
        var bombs = 0;
        foreach (var path in Directory.GetFiles(GoldenFolder, "*.prefs.json"))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var member in document.RootElement.EnumerateObject())
            {
                keys.Add(member.Name);
            }

            var data = RecordSerializer.FromJson<DataInGame>(document.RootElement.GetProperty(GameManager.DataKey).GetString()!);
            foreach (var slot in data.dataGameModes)
            {
                // A slot counts only with both a recorded step and a block on the board; the set
                // counts a mode once, even if two files have it in play.
                if (slot.dataPlacePieces.Count > 0 && slot.blocksModeIndex.Count > 0)
                {
                    slotsInPlay.Add(slot.dataGameMode);
                }

                bombs += slot.bombDetails.Count;
            }
        }

        // The first argument is the superset: extra keys in the files pass, a missing one fails.
        Assert.Subset(keys, new HashSet<string>
        {
            GameManager.DataKey, GameManager.SettingKey, StatisticsManager.StatisticsKey, BlockColours.Key, DesktopSettings.Key,
        });
        Assert.True(slotsInPlay.Count >= 4, $"slots mid-game: {string.Join(", ", slotsInPlay)}");
        Assert.True(bombs > 0);
    }

    /// <summary>Reads the text as the record its key holds and writes it again, nested texts included.</summary>
    private static string Rewrite(string key, string text)
    {
        switch (key)
        {
            case GameManager.DataKey:
                var data = RecordSerializer.FromJson<DataInGame>(text);
                var slots = JsonArray.FromJson<DataMode>(data.jsonGameMode);
                // To the outer record this text is only a string, so its inner format needs its
                // own round trip.
                Assert.Equal(data.jsonGameMode, JsonArray.ToJson(slots));
                foreach (var slot in data.dataGameModes)
                {
                    var steps = JsonArray.FromJson<DataPlacePiece>(slot.jsonPlacePieces);
                    Assert.Equal(slot.jsonPlacePieces, JsonArray.ToJson(steps));
                    foreach (var step in slot.dataPlacePieces)
                    {
                        foreach (var wrapped in new[] { step.dataPieces, step.datablocksHideIndex, step.datablocksShowIndex })
                        {
                            Assert.Equal(wrapped, JsonArray.ToJson(JsonArray.IntsFromJson(wrapped)));
                        }
                    }
                }

                return RecordSerializer.ToJson(data);
            case GameManager.SettingKey:
                return RecordSerializer.ToJson(RecordSerializer.FromJson<GameSetting>(text));
            case StatisticsManager.StatisticsKey:
                return RecordSerializer.ToJson(RecordSerializer.FromJson<StatisticsRecord>(text));
            case BlockColours.Key:
                return RecordSerializer.ToJson(RecordSerializer.FromJson<BlockColours>(text));
            case DesktopSettings.Key:
                // The record's own text, as it saves it: without a language while none was chosen.
                return RecordSerializer.FromJson<DesktopSettings>(text)!.ToJson();
            default:
                // A new text key in a golden file needs a case here; number values never reach
                // this switch.
                throw new InvalidOperationException($"a saved file holds the unknown text key '{key}'");
        }
    }
}
