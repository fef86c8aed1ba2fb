/*
 * Turns what the scene shows into a JSON file that another process can poll. Each Update captures
 * into one snapshot and compares it with the snapshot of the last write attempt; when they differ,
 * the capture is rendered into a memory buffer and its bytes are handed to AtomicFile in one call,
 * then the two snapshots swap roles. The buffer, the JSON writer and both snapshots live as long
 * as the object and are reused without a lock, so calls to Update must not overlap. An I/O or
 * access failure is logged and remembered, not thrown to the caller.
 */
using System.Buffers;
using System.Text.Json;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The --dump-layout file: after each drawn frame the layout is captured into a reused snapshot and compared
/// with the one last written; only a change rewrites the file, atomically, so a reader never sees half of it and
/// a test can wait for a state by polling the file. The snapshot's lists of structs are read by index: their
/// enumerators would be compiled at run time, one set for each.
/// </summary>
public sealed class LayoutDump
{
    /// <summary>
    /// The member names are escaped and encoded to UTF-8 once, so a write only copies ready bytes.
    /// They are the file's format, and several are shared: changing "x" would change cells, tray
    /// slots, buttons, texts, the chart and the tutorial's hand together.
    /// </summary>
    private static readonly JsonEncodedText WindowName = JsonEncodedText.Encode("window");
    private static readonly JsonEncodedText WidthName = JsonEncodedText.Encode("width");
    private static readonly JsonEncodedText HeightName = JsonEncodedText.Encode("height");
    private static readonly JsonEncodedText PixelsPerUnitName = JsonEncodedText.Encode("pixelsPerUnit");
    private static readonly JsonEncodedText ScreenName = JsonEncodedText.Encode("screen");
    private static readonly JsonEncodedText ThemeName = JsonEncodedText.Encode("theme");
    private static readonly JsonEncodedText LanguageName = JsonEncodedText.Encode("language");
    private static readonly JsonEncodedText OverflowName = JsonEncodedText.Encode("overflow");
    private static readonly JsonEncodedText ColourName = JsonEncodedText.Encode("colour");
    private static readonly JsonEncodedText PopupsName = JsonEncodedText.Encode("popups");
    private static readonly JsonEncodedText FocusName = JsonEncodedText.Encode("focus");
    private static readonly JsonEncodedText CellsName = JsonEncodedText.Encode("cells");
    private static readonly JsonEncodedText BlockIndexName = JsonEncodedText.Encode("blockIndex");
    private static readonly JsonEncodedText XName = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText YName = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText FilledName = JsonEncodedText.Encode("filled");
    private static readonly JsonEncodedText TrayName = JsonEncodedText.Encode("tray");
    private static readonly JsonEncodedText SlotName = JsonEncodedText.Encode("slot");
    private static readonly JsonEncodedText PieceIdName = JsonEncodedText.Encode("pieceId");
    private static readonly JsonEncodedText ButtonsName = JsonEncodedText.Encode("buttons");
    private static readonly JsonEncodedText IdName = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText InteractableName = JsonEncodedText.Encode("interactable");
    private static readonly JsonEncodedText LabelName = JsonEncodedText.Encode("label");
    private static readonly JsonEncodedText TextsName = JsonEncodedText.Encode("texts");
    private static readonly JsonEncodedText TextName = JsonEncodedText.Encode("text");
    private static readonly JsonEncodedText ChartName = JsonEncodedText.Encode("chart");
    private static readonly JsonEncodedText BarsName = JsonEncodedText.Encode("bars");
    private static readonly JsonEncodedText BestBarName = JsonEncodedText.Encode("bestBar");
    private static readonly JsonEncodedText MedianName = JsonEncodedText.Encode("median");
    private static readonly JsonEncodedText TimeBarName = JsonEncodedText.Encode("timeBar");
    private static readonly JsonEncodedText BombsName = JsonEncodedText.Encode("bombs");
    private static readonly JsonEncodedText CountName = JsonEncodedText.Encode("count");
    private static readonly JsonEncodedText TutorialName = JsonEncodedText.Encode("tutorial");
    private static readonly JsonEncodedText StepName = JsonEncodedText.Encode("step");
    private static readonly JsonEncodedText HandName = JsonEncodedText.Encode("hand");
    private static readonly JsonEncodedText HintName = JsonEncodedText.Encode("hint");
    private static readonly JsonEncodedText NewBestName = JsonEncodedText.Encode("newBest");

    /// <summary>
    /// Grows when a layout needs more than 8192 bytes and keeps its size between writes.
    /// </summary>
    private readonly ArrayBufferWriter<byte> buffer = new(8192);
    /// <summary>
    /// Bound to the buffer for the object's whole life; it must be reset together with it before
    /// each document.
    /// </summary>
    private readonly Utf8JsonWriter json;
    private LayoutSnapshot current = new();
    /// <summary>
    /// Content of the last write attempt, the side each new capture is compared with. It trades
    /// places with current after an attempt, so no snapshot is allocated per frame.
    /// </summary>
    private LayoutSnapshot written = new();
    /// <summary>
    /// False until the first attempt is over. Until then the written snapshot is only an empty
    /// placeholder, and a scene that happened to equal it must still produce a file.
    /// </summary>
    private bool anyWritten;
    /// <summary>
    /// True from a failed write until the next one that succeeds. It keeps the log to one line per
    /// run of failures and makes Write try to create the folder again.
    /// </summary>
    private bool failing;

    /// <param name="path">Full path of the file; its folder is made on the first write.</param>
    public LayoutDump(string path)
    {
        Path = path;
        json = new Utf8JsonWriter(buffer);
    }

    /// <summary>
    /// Inside this class the name hides System.IO.Path, which is why Write spells that type out in
    /// full.
    /// </summary>
    public string Path { get; }

    /// <summary>How many times the file was (or was attempted to be) written.</summary>
    public int Writes { get; private set; }

    /// <summary>Captures the scene and rewrites the file when anything changed since the last write; true if it did.</summary>
    public bool Update(Scene scene)
    {
        // After a swap this object still holds an older layout, so the capture has to replace all
        // of it; anything left over would show up as a false change or end up in the file.
        current.Capture(scene);
        if (anyWritten && current.SameAs(written))
        {
            return false;
        }

        // Must come before the swap and before anyWritten is set, because Write reads that flag to
        // recognise the first attempt. An exception that Write does not catch leaves the old
        // comparison state in place, so the next call tries again.
        Write(current);

        // A failed write counts as written too: it is retried at the next change, not every frame.
        (written, current) = (current, written);
        anyWritten = true;
        Writes++;
        // Also true when the attempt failed: the result says that a change was seen, not that the
        // file now holds it.
        return true;
    }

    /// <summary>The snapshot as the file holds it: one compact JSON object.</summary>
    public static void WriteJson(LayoutSnapshot snapshot, Utf8JsonWriter json)
    {
        // Writes one complete root object and does not flush, so the caller has to flush before
        // reading the output. The caller's writer must be at a point where a value may start.
        json.WriteStartObject();
        json.WriteStartObject(WindowName);
        json.WriteNumber(WidthName, snapshot.WindowWidth);
        json.WriteNumber(HeightName, snapshot.WindowHeight);
        json.WriteEndObject();
        json.WriteNumber(PixelsPerUnitName, snapshot.PixelsPerUnit);
        json.WriteString(ScreenName, snapshot.Screen);
        json.WriteString(ThemeName, snapshot.Theme);
        json.WriteString(LanguageName, snapshot.Language);
        json.WriteStartArray(OverflowName);
        for (int i = 0; i < snapshot.Overflow.Count; i++)
        {
            json.WriteStringValue(snapshot.Overflow[i]);
        }

        json.WriteEndArray();

        json.WriteStartArray(PopupsName);
        foreach (var id in snapshot.Popups)
        {
            json.WriteStringValue(id);
        }

        json.WriteEndArray();
        // A null string is written as JSON null, so the member is present either way.
        json.WriteString(FocusName, snapshot.Focus);

        // Here "cells" holds objects; under "tutorial" and "hint" the same name holds plain
        // integers.
        json.WriteStartArray(CellsName);
        for (int i = 0; i < snapshot.Cells.Count; i++)
        {
            var cell = snapshot.Cells[i];
            json.WriteStartObject();
            json.WriteNumber(BlockIndexName, cell.BlockIndex);
            json.WriteNumber(XName, cell.X);
            json.WriteNumber(YName, cell.Y);
            json.WriteBoolean(FilledName, cell.Filled);
            json.WriteNumber(ColourName, cell.Colour);
            json.WriteEndObject();
        }

        json.WriteEndArray();

        json.WriteStartArray(TrayName);
        for (int i = 0; i < snapshot.Tray.Count; i++)
        {
            var slot = snapshot.Tray[i];
            json.WriteStartObject();
            json.WriteNumber(SlotName, slot.Slot);
            json.WriteNumber(PieceIdName, slot.PieceId);
            json.WriteNumber(XName, slot.X);
            json.WriteNumber(YName, slot.Y);
            json.WriteEndObject();
        }

        json.WriteEndArray();

        json.WriteStartArray(ButtonsName);
        for (int i = 0; i < snapshot.Buttons.Count; i++)
        {
            var button = snapshot.Buttons[i];
            json.WriteStartObject();
            json.WriteString(IdName, button.Id);
            json.WriteNumber(XName, button.X);
            json.WriteNumber(YName, button.Y);
            json.WriteNumber(WidthName, button.Width);
            json.WriteNumber(HeightName, button.Height);
            json.WriteBoolean(InteractableName, button.Interactable);
            // A button without a label gets an explicit null, so a reader finds the same members
            // on each button.
            if (button.Label != null)
            {
                json.WriteString(LabelName, button.Label);
            }
            else
            {
                json.WriteNull(LabelName);
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();

        json.WriteStartArray(TextsName);
        for (int i = 0; i < snapshot.Texts.Count; i++)
        {
            var text = snapshot.Texts[i];
            json.WriteStartObject();
            json.WriteString(IdName, text.Id);
            json.WriteString(TextName, text.Text);
            json.WriteNumber(XName, text.X);
            json.WriteNumber(YName, text.Y);
            json.WriteEndObject();
        }

        json.WriteEndArray();

        if (snapshot.Chart is { } chart)
        {
            json.WriteStartObject(ChartName);
            json.WriteNumber(XName, chart.X);
            json.WriteNumber(YName, chart.Y);
            json.WriteNumber(WidthName, chart.Width);
            json.WriteNumber(HeightName, chart.Height);
            json.WriteNumber(BarsName, chart.Bars);
            json.WriteNumber(BestBarName, chart.BestBar);
            json.WriteNumber(MedianName, chart.Median);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull(ChartName);
        }

        // The pattern fails only for null: a bar at 0 is written as 0, and null means there is no
        // bar.
        if (snapshot.TimeBar is float bar)
        {
            // The value must be finite: the writer throws ArgumentException on NaN or infinity,
            // and the catch in Write does not cover that.
            json.WriteNumber(TimeBarName, bar);
        }
        else
        {
            json.WriteNull(TimeBarName);
        }

        json.WriteStartArray(BombsName);
        for (int i = 0; i < snapshot.Bombs.Count; i++)
        {
            var bomb = snapshot.Bombs[i];
            json.WriteStartObject();
            json.WriteNumber(BlockIndexName, bomb.BlockIndex);
            json.WriteNumber(CountName, bomb.Count);
            json.WriteEndObject();
        }

        json.WriteEndArray();

        // The step shown, its target cells and where its hand points; null when no step is shown.
        if (snapshot.TutorialStep > 0)
        {
            // Steps count from 1, so a step of 0 takes the other branch and gives "tutorial":
            // null.
            json.WriteStartObject(TutorialName);
            json.WriteNumber(StepName, snapshot.TutorialStep);
            json.WriteStartArray(CellsName);
            for (int i = 0; i < snapshot.TutorialTargets.Count; i++)
            {
                int index = snapshot.TutorialTargets[i];
                json.WriteNumberValue(index);
            }

            json.WriteEndArray();
            json.WriteStartObject(HandName);
            json.WriteNumber(XName, snapshot.TutorialHand.X);
            json.WriteNumber(YName, snapshot.TutorialHand.Y);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull(TutorialName);
        }

        // The hint shown: its piece's tray slot and the cells it would cover; null when none is shown.
        if (snapshot.HintSlot >= 0)
        {
            // Unlike the tutorial's step, 0 is a real value here: slot 0 writes an object with
            // "slot": 0, while -1 writes null.
            json.WriteStartObject(HintName);
            json.WriteNumber(SlotName, snapshot.HintSlot);
            json.WriteStartArray(CellsName);
            for (int i = 0; i < snapshot.HintCells.Count; i++)
            {
                int index = snapshot.HintCells[i];
                json.WriteNumberValue(index);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull(HintName);
        }

        // True while the "New best!" banner shows.
        json.WriteBoolean(NewBestName, snapshot.NewBest);
        json.WriteEndObject();
    }

    /// <summary>
    /// Builds the whole document in memory first, outside the try, so only folder and file errors
    /// are treated as a failed write.
    /// </summary>
    private void Write(LayoutSnapshot snapshot)
    {
        // Rewinds the buffer but keeps its memory. The writer's reset goes with it: without that,
        // it would refuse a second root object, and a document broken off by an exception would
        // leave it in the middle of a structure.
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        WriteJson(snapshot, json);
        // The writer commits its last bytes to the buffer only on a flush; without it WrittenSpan
        // would be cut short.
        json.Flush();
        try
        {
            // The folder is made on the first attempt and after a failure, not on each write. If
            // it is deleted during the run, the next write may fail, and the change after that
            // creates it again. A bare file name gives an empty folder and a root path gives null;
            // both skip this step.
            if ((!anyWritten || failing) && System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.Write(Path, buffer.WrittenSpan);
            // Reached only when the file was written, so a later failure is logged anew.
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once per run of failures: the next change tries again.
            if (!failing)
            {
                Log.Error($"The layout dump '{Path}' could not be written: {e.Message}");
                failing = true;
            }
        }
    }
}
