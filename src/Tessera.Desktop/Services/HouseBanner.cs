/*
 * Reduces load results and the show, hide and destroy calls to one on-or-off state for the stage's
 * banner strip. Loading goes through the shared HouseAds, which answers at once or after a delay.
 * Each flag change ends in Refresh, which alone tells the stage and raises the impression and paid
 * events. Destroy is final, as nothing resets its flag.
 */
using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>The house banner: a strip at the bottom of the window, shown once it has loaded and while it is asked to be.</summary>
internal sealed class HouseBanner : IBannerAd
{
    private readonly HouseAds house;
    private readonly string unitId;
    private bool loaded;
    private bool visible = true;
    private bool destroyed;
    private bool shown;

    public HouseBanner(HouseAds house, string unitId)
    {
        this.house = house;
        this.unitId = unitId;
    }

    public event Action<AdResponse>? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    // A house banner opens nothing full-screen and is never clicked through.
    public event Action? Clicked
    {
        add { }
        remove { }
    }

    public event Action? FullScreenOpened
    {
        add { }
        remove { }
    }

    public event Action? FullScreenClosed
    {
        add { }
        remove { }
    }

    public void Load(AdRequest request) =>
        house.Load(AdFormat.Banner, unitId, () => house.NextResponse(AdFormat.Banner), (response, error) =>
        {
            // A delayed load can finish after Destroy; its result is then dropped without an
            // event.
            if (destroyed)
            {
                return;
            }

            if (response == null)
            {
                LoadFailed?.Invoke(error!);
                return;
            }

            loaded = true;
            // Raised before Refresh, so a handler that calls Hide keeps the strip from appearing
            // and no impression is reported.
            Loaded?.Invoke(response);
            Refresh();
        });

    public void Show()
    {
        visible = true;
        Refresh();
    }

    public void Hide()
    {
        visible = false;
        Refresh();
    }

    public void Destroy()
    {
        destroyed = true;
        Refresh();
    }

    private void Refresh()
    {
        bool show = loaded && visible && !destroyed;
        // Calling Show twice reports one impression; Hide and then Show reports another.
        if (show == shown)
        {
            return;
        }

        shown = show;
        house.Stage?.ShowBanner(show);
        if (show)
        {
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(HouseAds.Earned);
        }
    }
}
