using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>
/// prefs.json in a data folder, written and read the way the game keeps it: one object whose "GameSetting" and
/// "DataInGame" values are JSON texts. The slots are written twice, as objects and as the text of their array
/// wrapper ("jsonGameMode"), which is the copy the game reads back.
/// </summary>
internal static class SavedGames
{
    public const int SlotCount = 7;
    public const int Classic8x8 = 0;
    public const int Classic10x10 = 1;
    public const int Time8x8 = 2;

    /// <summary>Tray ids of square pieces: the single block, the 2 by 2 and the 3 by 3 square.</summary>
    public const int Single = 0;
    public const int Square2 = 9;
    public const int Square3 = 10;

    /// <summary>The flags of every mode's card read, so a first game of a mode opens on its board.</summary>
    public const int AllModeCards = Tessera.Game.ModeCardsSeen.All;

    public static string PrefsPath(string folder) => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// The values of prefs.json as they stand, read without opening a store on the folder: a store's start tidies
    /// the folder (it removes an unfinished temp file), which would race a running game's own write.
    /// </summary>
    public static MemoryPreferenceStore ReadPrefs(string folder)
    {
        var store = new MemoryPreferenceStore();
        if (!File.Exists(PrefsPath(folder)))
        {
            return store;
        }

        using var prefs = JsonDocument.Parse(File.ReadAllText(PrefsPath(folder)));
        foreach (var value in prefs.RootElement.EnumerateObject())
        {
            if (value.Value.ValueKind == JsonValueKind.Number)
            {
                store.SetInt(value.Name, value.Value.GetInt32());
            }
            else
            {
                store.SetString(value.Name, value.Value.GetString() ?? "");
            }
        }

        return store;
    }

    /// <summary>A slot as the game saves it, with no undo steps and no bombs.</summary>
    public static JsonObject Slot(int slot, int score = 0, int best = 0, IEnumerable<int>? blocks = null, int[]? pieces = null) => new()
    {
        ["dataGameMode"] = slot,
        ["currentScore"] = score,
        ["bestScore"] = best,
        ["dataPlacePieces"] = new JsonArray(),
        ["blocksModeIndex"] = new JsonArray((blocks ?? []).Select(b => (JsonNode)b).ToArray()),
        ["piecesId"] = new JsonArray((pieces ?? [0, 0, 0]).Select(p => (JsonNode)p).ToArray()),
        ["bombDetails"] = new JsonArray(),
        ["stepBomb"] = 0,
        ["jsonPlacePieces"] = """{"private_ad":[]}""",
    };

    /// <summary>
    /// The cells of a square board filled like a chessboard: no two free cells side by side, so no piece of two
    /// blocks or more fits, and no line is full. The cells in <paramref name="free"/> are left free as well.
    /// </summary>
    public static List<int> Chessboard(int side, params int[] free)
    {
        var filled = new List<int>();
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                int index = x * side + y;
                if ((x + y) % 2 == 1 && !free.Contains(index))
                {
                    filled.Add(index);
                }
            }
        }

        return filled;
    }

    /// <summary>Writes prefs.json with the given slots (the others fresh), settings without tutorials to play and the mode cards read.</summary>
    public static void Write(string folder, params JsonObject[] slots) => Write(folder, 0f, slots);

    /// <summary>The same, with the time mode's bar filled as given.</summary>
    public static void Write(string folder, float fillTimer, params JsonObject[] slots)
    {
        var all = Enumerable.Range(0, SlotCount)
            .Select(i => slots.FirstOrDefault(s => (int)s["dataGameMode"]! == i) ?? Slot(i))
            .ToList();
        var wrapper = new JsonObject { ["private_ad"] = new JsonArray(all.Select(s => s.DeepClone()).ToArray()) };
        var data = new JsonObject
        {
            ["dataGameModes"] = new JsonArray(all.Select(s => s.DeepClone()).ToArray()),
            ["jsonGameMode"] = wrapper.ToJsonString(),
        };
        var setting = new JsonObject
        {
            ["muteMusic"] = false,
            ["muteSound"] = false,
            ["tutorialClassic"] = false,
            ["tutorialHexa"] = false,
            ["fillTimer"] = fillTimer,
        };
        var prefs = new JsonObject
        {
            ["DataInGame"] = data.ToJsonString(),
            ["GameSetting"] = setting.ToJsonString(),
            [Tessera.Game.ModeCardsSeen.Key] = AllModeCards,
        };
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath(folder), prefs.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Writes prefs.json with the settings only, the square-board tutorial done and the hexagonal one too unless
    /// told: the game makes its fresh slots itself, as on a first start.
    /// </summary>
    public static void TutorialsDone(string folder, bool hexa = true, bool modeCards = true)
    {
        var setting = new JsonObject
        {
            ["muteMusic"] = false,
            ["muteSound"] = false,
            ["tutorialClassic"] = false,
            ["tutorialHexa"] = !hexa,
            ["fillTimer"] = 0,
        };
        var prefs = new JsonObject { ["GameSetting"] = setting.ToJsonString() };
        if (modeCards)
        {
            prefs[Tessera.Game.ModeCardsSeen.Key] = AllModeCards;
        }

        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath(folder), prefs.ToJsonString());
    }

    /// <summary>The saved settings and the slots the next run resumes (the wrapper's copy), when the file is there.</summary>
    public static bool TryRead(string folder, out JsonElement setting, out JsonElement[] slots)
    {
        setting = default;
        slots = [];
        try
        {
            // The game replaces the file by a rename, so a read sees one whole version.
            using var prefs = JsonDocument.Parse(File.ReadAllText(PrefsPath(folder)));
            using var settingDocument = JsonDocument.Parse(prefs.RootElement.GetProperty("GameSetting").GetString()!);
            using var data = JsonDocument.Parse(prefs.RootElement.GetProperty("DataInGame").GetString()!);
            using var wrapper = JsonDocument.Parse(data.RootElement.GetProperty("jsonGameMode").GetString()!);
            setting = settingDocument.RootElement.Clone();
            slots = wrapper.RootElement.GetProperty("private_ad").EnumerateArray().Select(s => s.Clone()).ToArray();
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or JsonException or KeyNotFoundException)
        {
            return false;
        }
    }

    public static (JsonElement Setting, JsonElement[] Slots) Read(string folder)
    {
        Assert.True(TryRead(folder, out var setting, out var slots), $"{PrefsPath(folder)} is missing or unreadable");
        return (setting, slots);
    }

    /// <summary>Polls prefs.json until it satisfies the condition (the game has saved what a step changed).</summary>
    public static (JsonElement Setting, JsonElement[] Slots) WaitFor(string folder, Func<JsonElement, JsonElement[], bool> condition, TimeSpan timeout, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (TryRead(folder, out var setting, out var slots) && condition(setting, slots))
            {
                return (setting, slots);
            }

            if (clock.Elapsed > timeout)
            {
                string text = File.Exists(PrefsPath(folder)) ? File.ReadAllText(PrefsPath(folder)) : "(no file)";
                Assert.Fail($"prefs.json did not show {what} within {timeout.TotalSeconds} s:\n{text}");
            }

            Thread.Sleep(GameWindow.PollInterval);
        }
    }

    public static JsonElement SlotOf(JsonElement[] slots, int slot) => slots.Single(s => s.GetProperty("dataGameMode").GetInt32() == slot);

    public static List<int> Blocks(JsonElement slot) => slot.GetProperty("blocksModeIndex").EnumerateArray().Select(b => b.GetInt32()).ToList();
}
