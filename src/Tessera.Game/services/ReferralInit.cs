using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Starts the attribution service once per run of the app and listens to what it learns about the install. The
/// first instance is kept across scene loads; a copy made later removes itself at creation.
/// </summary>
public sealed class ReferralInit : MonoHandler, IConversionListener
{
    public static ReferralInit? instance;

    /// <summary>The developer key issued by the attribution service.</summary>
    public string devKey = "TesseraHouseKey0000001";

    /// <summary>The app's store identifier.</summary>
    public string appID = "org.tessera.puzzle";

    private bool removed;

    public IAttribution? Attribution { get; set; }

    public void onConversionDataSuccess(string conversionData)
    {
        Attribution?.Log("onConversionDataSuccess", conversionData);
        _ = Attribution?.ParseData(conversionData);
    }

    public void onConversionDataFail(string error) => Attribution?.Log("onConversionDataFail", error);

    public void onAppOpenAttribution(string attributionData)
    {
        Attribution?.Log("onAppOpenAttribution", attributionData);
        _ = Attribution?.ParseData(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => Attribution?.Log("onAppOpenAttributionFailure", error);

    protected override void OnCreate()
    {
        // An instance of an earlier run in this process (another scene) does not count.
        if (instance != null && instance != this && instance.IsAlive && instance.Scene == Scene)
        {
            removed = true;
            SceneObject.Destroy();
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnFirstFrame()
    {
        if (removed || Attribution == null)
        {
            return;
        }

        Attribution.Initialize(devKey, appID, this);
        Attribution.Start();
    }
}
