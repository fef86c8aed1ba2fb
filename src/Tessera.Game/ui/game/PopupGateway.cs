using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Opens popups by id for the game flow until the popup framework is wired in. An id with no registered opener
/// gets the framework's own error line and nothing opens.
/// </summary>
public static class PopupGateway
{
    private static readonly Dictionary<string, Action<object[]?>> Openers = new(StringComparer.Ordinal);

    public static void Register(string id, Action<object[]?> open) => Openers[id] = open;

    public static void Unregister(string id) => Openers.Remove(id);

    public static void Clear() => Openers.Clear();

    public static void Show(string id, object[]? inData = null)
    {
        if (!Openers.TryGetValue(id, out var open))
        {
            Log.Error($"[PopupController] Popup with id {id} does not exist");
            return;
        }

        open(inData);
    }
}
