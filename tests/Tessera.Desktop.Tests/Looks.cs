using System.Text.Json;

namespace Tessera.Desktop.Tests;

/// <summary>What a picture of the window should show where the layout dump says things are.</summary>
internal static class Looks
{
    /// <summary>The window's background (the scene's clear colour and the menu's backdrop).</summary>
    public static readonly (int R, int G, int B) Background = (0x1B, 0x23, 0x40);

    /// <summary>The selection frame around the chosen mode and board.</summary>
    public static readonly (int R, int G, int B) Accent = (0xF2, 0xA9, 0x3B);

    /// <summary>Window pixels per pixel of the 1080 × 1920 reference the screens are laid out in.</summary>
    public static double ReferenceScale(JsonElement dump)
    {
        var window = dump.GetProperty("window");
        return Math.Min(window.GetProperty("width").GetDouble() / 1080, window.GetProperty("height").GetDouble() / 1920);
    }

    /// <summary>The selection frame (14 reference pixels wider than the button on each side) shows left of the button.</summary>
    public static bool MarkerShown(WindowPicture picture, JsonElement dump, string id)
    {
        var button = dump.GetProperty("buttons").EnumerateArray().First(b => b.GetProperty("id").GetString() == id);
        double left = button.GetProperty("x").GetDouble() - button.GetProperty("width").GetDouble() / 2;
        return WindowPicture.Near(picture.At(left - 7 * ReferenceScale(dump), button.GetProperty("y").GetDouble()), Accent, 48);
    }

    /// <summary>
    /// The picture is no blank window: many colours, the background not everywhere; and every button the dump lists
    /// lies inside the window and is drawn at its centre (the pixel there is not the background).
    /// </summary>
    public static void AssertShowsLayout(WindowPicture picture, JsonElement dump, string what)
    {
        var window = dump.GetProperty("window");
        Assert.Equal(window.GetProperty("width").GetInt32(), picture.Width);
        Assert.Equal(window.GetProperty("height").GetInt32(), picture.Height);

        int colours = picture.DistinctColours();
        Assert.True(colours >= 20, $"{what}: only {colours} colours in the picture");
        double background = picture.Share(Background, 2);
        Assert.True(background < 0.95, $"{what}: the background covers {background:P0} of the picture");

        var buttons = dump.GetProperty("buttons").EnumerateArray().ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            string id = button.GetProperty("id").GetString()!;
            double x = button.GetProperty("x").GetDouble(), y = button.GetProperty("y").GetDouble();
            double halfWidth = button.GetProperty("width").GetDouble() / 2, halfHeight = button.GetProperty("height").GetDouble() / 2;
            Assert.True(
                x - halfWidth >= -0.5 && y - halfHeight >= -0.5 && x + halfWidth <= picture.Width + 0.5 && y + halfHeight <= picture.Height + 0.5,
                $"{what}: the button {id} at ({x}, {y}), {2 * halfWidth} × {2 * halfHeight}, is not inside the {picture.Width} × {picture.Height} window");
            var centre = picture.At(x, y);
            Assert.False(WindowPicture.Near(centre, Background, 6), $"{what}: the button {id} is not drawn at its centre ({x}, {y}): {centre}");
        }
    }
}
