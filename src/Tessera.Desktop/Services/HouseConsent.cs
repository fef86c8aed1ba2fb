using Tessera.Platform;

namespace Tessera.Desktop.Services;

/// <summary>The desktop's consent step: nothing to ask, no form required, ads may be requested.</summary>
public sealed class HouseConsent : IConsent
{
    public bool CanRequestAds => true;

    public void RequestUpdate(bool underAgeOfConsent, Action<string?> onDone)
    {
        Log.Info($"[consent] update (under the age of consent: {(underAgeOfConsent ? "yes" : "no")})");
        onDone(null);
    }

    public void ShowFormIfRequired(Action<string?> onDismissed)
    {
        Log.Info("[consent] no form required");
        onDismissed(null);
    }
}
