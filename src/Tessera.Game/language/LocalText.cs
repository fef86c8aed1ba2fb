using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Marks a text as the text of a key: it shows the key's text in the chosen language, and follows a change.</summary>
public sealed class LocalText : Component
{
    public string key = "";

    public UIText? target;

    /// <summary>Called with each text shown, for a layout that follows the text's width.</summary>
    public Action<string>? applied;

    internal void Apply(LanguageChoice choice)
    {
        if (target != null)
        {
            target.Text = choice.Text(key);
            applied?.Invoke(target.Text);
        }
    }
}
