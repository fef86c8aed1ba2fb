using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The look of the game's screens and popups, and small helpers that place UI objects. Shapes are white and
/// coloured by each graphic, so one drawn texture per shape and size serves every colour.
/// </summary>
public static class UiKit
{
    public static readonly Color Backdrop = Color.FromRgb(0x1B2340);
    public static readonly Color PanelColor = Color.FromRgb(0x24336E);
    public static readonly Color FrameColor = Color.FromRgb(0x4A5FA8);
    public static readonly Color ButtonColor = Color.FromRgb(0x34468A);
    public static readonly Color TextColor = Color.FromRgb(0xF4F1E8);
    public static readonly Color MutedText = Color.FromRgb(0xA9B4D8);
    public static readonly Color Accent = Color.FromRgb(0xF2A93B);
    public static readonly Color Go = Color.FromRgb(0x5BC46A);
    public static readonly Color Stop = Color.FromRgb(0xE8584A);
    public static readonly Color Track = Color.FromRgb(0x16224E);
    /// <summary>The keyboard focus ring: a cyan no selection frame, switch or button uses.</summary>
    public static readonly Color FocusColor = Color.FromRgb(0x62E8F4);
    public static readonly Color Dim = new(0.03f, 0.04f, 0.09f, 0.72f);

    public static readonly Sprite Pill = new("ui_pill", SpriteShape.Panel, Color.White, 100f, 100f);
    public static readonly Sprite Disc = new("ui_disc", SpriteShape.Circle, Color.White, 200f, 200f);
    public static readonly Sprite FramedPanel = new("ui_panel", SpriteShape.Panel, PanelColor, 120f, 120f) { AccentColor = FrameColor };

    public static readonly Sprite Tile = new("ui_tile", SpriteShape.Block, Color.White, 100f, 100f);

    public static Sprite Icon(string name) => new($"ui_icon_{name}", SpriteShape.Icon, Color.White, 128f, 128f) { Text = name };

    /// <summary>A UI object at an anchor of its parent, with its pivot, position and size in canvas units.</summary>
    public static SceneObject Place(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    /// <summary>A child covering its parent, less a margin on every side.</summary>
    public static SceneObject Stretch(Scene scene, string name, SceneObject parent, float margin = 0f)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UIRect>(r =>
        {
            r.StretchToParent();
            r.OffsetMin = new Vector2(margin, margin);
            r.OffsetMax = new Vector2(-margin, -margin);
        });
        return obj;
    }

    public static Image Paint(SceneObject obj, Sprite? sprite, Color color, bool hits = false) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = hits;
        });

    /// <summary>
    /// A text; given a key of the game's texts ("menu.play") instead of a text, it shows the key's text in the chosen
    /// language and follows a change of it.
    /// </summary>
    public static UIText Text(SceneObject obj, string text, float size, Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var label = obj.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
        if (GameText.IsKey(text))
        {
            Localize(label, text);
        }

        return label;
    }

    /// <summary>Makes a text show a key's text in the chosen language from now on.</summary>
    public static LocalText Localize(UIText label, string key)
    {
        var local = label.SceneObject.GetComponent<LocalText>() ?? label.SceneObject.AddComponent<LocalText>();
        local.key = key;
        local.target = label;
        var choice = label.SceneObject.Scene.FindFirst<GameManager>()?.languageChoice;
        if (choice != null)
        {
            choice.Follow(local);
        }
        else
        {
            label.Text = GameText.English(key);
        }

        return local;
    }

    /// <summary>A text filling its object.</summary>
    public static UIText Label(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold = false) =>
        Text(Place(scene, name, parent, anchor, position, size), text, fontSize, color, bold);

    /// <summary>
    /// A button: a coloured shape that is the hit area, an optional icon and an optional caption, the click sound on
    /// press, and its stable layout id.
    /// </summary>
    public static Button Button(
        Scene scene, string id, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? shape, Color color,
        string? icon, string? caption, float captionSize, Action onClick)
    {
        var obj = Place(scene, $"Button {id}", parent, anchor, position, size);
        Paint(obj, shape, color, hits: true);
        var layoutId = obj.AddComponent<LayoutId>(l => l.Id = id);
        obj.AddComponent<SoundButton>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);

        float iconSize = MathF.Min(size.X, size.Y) * 0.56f;
        if (icon != null && caption != null)
        {
            // Icon on the left, caption beside it, the pair centred on what the caption takes (its box, left
            // aligned, is never wider than the room there is; the text's width is estimated from its letters).
            // A keyed caption is centred again for each language's text.
            float room = size.X - iconSize - size.Y * 0.45f;
            var iconObj = Place(scene, "Icon", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize));
            Paint(iconObj, Icon(icon), TextColor);
            var label = Label(scene, "Caption", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(room, size.Y), caption, captionSize, TextColor, bold: true);
            label.Alignment = TextAlignment.Left;
            layoutId.Label = label;
            var iconRect = iconObj.GetComponent<UIRect>()!;
            var captionRect = label.SceneObject.GetComponent<UIRect>()!;
            void Centre(string text)
            {
                float captionWidth = MathF.Min(room, CaptionWidth(text, captionSize));
                float left = -(iconSize + 24f + captionWidth) / 2f;
                iconRect.AnchoredPosition = new Vector2(left + iconSize / 2f, 0f);
                captionRect.AnchoredPosition = new Vector2(left + iconSize + 24f + captionWidth / 2f, 0f);
                captionRect.SizeDelta = new Vector2(captionWidth, size.Y);
            }

            Centre(label.Text);
            if (label.SceneObject.GetComponent<LocalText>() is { } local)
            {
                local.applied = Centre;
            }
        }
        else if (icon != null)
        {
            Paint(Place(scene, "Icon", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize)), Icon(icon), TextColor);
        }
        else if (caption != null)
        {
            layoutId.Label = Text(Stretch(scene, "Caption", obj), caption, captionSize, TextColor, bold: true);
        }

        return button;
    }

    /// <summary>About the width of a bold caption: the average advance of capitals and digits, small letters and spaces.</summary>
    public static float CaptionWidth(string caption, float fontSize)
    {
        float width = 0f;
        foreach (char c in caption)
        {
            width += char.IsLower(c) ? 0.58f : char.IsWhiteSpace(c) ? 0.32f : 0.7f;
        }

        return width * fontSize;
    }

    /// <summary>The overshooting scale curve of a popup's zoom.</summary>
    public static AnimationCurve ZoomCurve() => new(
        new Keyframe(0f, 0f, 0f, 3.2f),
        new Keyframe(0.7f, 1.06f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));
}
