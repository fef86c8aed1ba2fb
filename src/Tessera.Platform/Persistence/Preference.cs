namespace Tessera.Platform;

/// <summary>
/// One stored preference: a string (<see cref="Text"/> set) or an integer. A class changed in place: setting a value
/// allocates nothing, and the collections holding it run the runtime's shared, precompiled code.
/// </summary>
internal sealed class Preference
{
    public Preference(string key, string? text, int number)
    {
        Key = key;
        Text = text;
        Number = number;
    }

    public string Key { get; }

    public string? Text { get; private set; }

    public int Number { get; private set; }

    public bool Holds(string? text, int number) => Text == text && Number == number;

    public void Change(string? text, int number)
    {
        Text = text;
        Number = number;
    }
}
