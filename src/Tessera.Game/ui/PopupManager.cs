using Tessera.Platform;

namespace PopUpFrameWork;

/// <summary>The registry of popups by id and the list of open popups, newest last.</summary>
public sealed class PopupManager : Behaviour
{
    /// <summary>The manager, set at its creation; every caller reaches it through this field.</summary>
    public static PopupManager? instance;

    public List<PopupInfo> popupInfos = new();

    private List<Popup> activePopups = new();

    /// <summary>Raised with the popup's id and data every time a popup is asked to show.</summary>
    public event Action<string, object[]?>? OnShowingPopup;

    /// <summary>The open popups in opening order, newest last.</summary>
    public IReadOnlyList<Popup> ActivePopups => activePopups;

    /// <summary>
    /// The manager of a scene: <see cref="instance"/> when it belongs to that scene, else the scene's own (which then
    /// becomes the instance), so that a second scene in the same process does not capture the first one's popups.
    /// </summary>
    public static PopupManager? Of(Scene? scene)
    {
        if (instance != null && instance.IsAlive && instance.Scene == scene)
        {
            return instance;
        }

        var found = scene?.FindFirst<PopupManager>();
        if (found != null)
        {
            instance = found;
        }

        return found;
    }

    public void Show(string id) => Show(id, null, null);

    public void Show(string id, object[]? inData) => Show(id, inData, null);

    public void Show(string id, object[]? inData, Popup.PopupClosed? popupClosed)
    {
        var popup = Open(id);
        if (popup != null)
        {
            popup.Show(inData, popupClosed, null);
            OnShowingPopup?.Invoke(id, inData);
        }
    }

    public void Show(string id, Action? callBack)
    {
        var popup = Open(id);
        if (popup != null)
        {
            popup.Show(null, null, callBack);
            OnShowingPopup?.Invoke(id, null);
        }
    }

    /// <summary>The back-key close: hides the newest popup if it allows it; true whenever a popup is open.</summary>
    public bool CloseActivePopup()
    {
        if (activePopups.Count == 0)
        {
            return false;
        }

        var newest = activePopups[^1];
        if (newest.CanAndroidBackClosePopup)
        {
            newest.Hide(true);
        }

        return true;
    }

    /// <summary>A popup is registered under the id.</summary>
    public bool Has(string id)
    {
        foreach (var info in popupInfos)
        {
            if (info.popupId == id && info.popup != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The registry id of a popup; "" when it is not registered.</summary>
    public string IdOf(Popup popup)
    {
        foreach (var info in popupInfos)
        {
            if (info.popup == popup)
            {
                return info.popupId;
            }
        }

        return "";
    }

    public void OnPopupHiding(Popup popup)
    {
        int at = activePopups.LastIndexOf(popup);
        if (at >= 0)
        {
            activePopups.RemoveAt(at);
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        activePopups = new List<Popup>();
        foreach (var info in popupInfos)
        {
            info.popup?.Initialize();
        }
    }

    private Popup? Open(string id)
    {
        var popup = GetPopupById(id);
        if (popup == null)
        {
            Log.Error($"[PopupController] Popup with id {id} does not exist");
            return null;
        }

        activePopups.Add(popup);
        return popup;
    }

    private Popup? GetPopupById(string id)
    {
        foreach (var info in popupInfos)
        {
            if (string.Equals(info.popupId, id, StringComparison.Ordinal))
            {
                return info.popup;
            }
        }

        return null;
    }

    /// <summary>One registry entry.</summary>
    public sealed class PopupInfo
    {
        public string popupId = "";
        public Popup? popup;
    }
}
