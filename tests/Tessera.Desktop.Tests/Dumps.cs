using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>Readings of a layout dump shared by the end-to-end journeys.</summary>
internal static class Dumps
{
    public static string Screen(JsonElement dump) => dump.GetProperty("screen").GetString()!;

    public static string[] Popups(JsonElement dump) => dump.GetProperty("popups").EnumerateArray().Select(p => p.GetString()!).ToArray();

    public static int CellCount(JsonElement dump) => dump.GetProperty("cells").GetArrayLength();

    public static List<int> FilledCells(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("filled").GetBoolean()).Select(c => c.GetProperty("blockIndex").GetInt32()).ToList();

    public static bool Filled(JsonElement dump, int blockIndex) =>
        dump.GetProperty("cells").EnumerateArray().Any(c => c.GetProperty("blockIndex").GetInt32() == blockIndex && c.GetProperty("filled").GetBoolean());

    public static JsonElement Cell(JsonElement dump, int blockIndex) =>
        dump.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("blockIndex").GetInt32() == blockIndex);

    public static JsonElement Slot(JsonElement dump, int slot) =>
        dump.GetProperty("tray").EnumerateArray().Single(s => s.GetProperty("slot").GetInt32() == slot);

    public static int PieceIn(JsonElement dump, int slot) => Slot(dump, slot).GetProperty("pieceId").GetInt32();

    public static (double X, double Y) At(JsonElement item) => (item.GetProperty("x").GetDouble(), item.GetProperty("y").GetDouble());

    public static bool HasButton(JsonElement dump, string id) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("id").GetString() == id);

    /// <summary>
    /// The game screen alone (the menu's fade is over: until its Play button is gone it takes the pointer) with a
    /// board of that many cells and a piece in every tray slot.
    /// </summary>
    public static bool GameShown(JsonElement dump, int cells) =>
        Screen(dump) == "game"
        && Popups(dump).Length == 0
        && !HasButton(dump, "play")
        && CellCount(dump) == cells
        && Enumerable.Range(0, 3).All(i => PieceIn(dump, i) >= 0);

    /// <summary>The menu alone, its buttons ready.</summary>
    public static bool MenuShown(JsonElement dump) =>
        Screen(dump) == "menu" && Popups(dump).Length == 0 && !HasButton(dump, "home") && GameWindow.Button(dump, "play") != null;

    /// <summary>The board's cell nearest its middle.</summary>
    public static JsonElement CellNearestTheMiddle(JsonElement dump)
    {
        var cells = dump.GetProperty("cells").EnumerateArray().ToList();
        double middleX = cells.Average(c => c.GetProperty("x").GetDouble());
        double middleY = cells.Average(c => c.GetProperty("y").GetDouble());
        return cells.MinBy(c => Math.Pow(c.GetProperty("x").GetDouble() - middleX, 2) + Math.Pow(c.GetProperty("y").GetDouble() - middleY, 2));
    }
}
