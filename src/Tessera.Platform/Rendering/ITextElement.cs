namespace Tessera.Platform;

/// <summary>Anything that shows a line of text: world labels and UI texts alike.</summary>
public interface ITextElement
{
    string Text { get; set; }
}
