namespace Tessera.Game;

/// <summary>The start-up hook of the tracking-permission prompt; this build asks nothing.</summary>
public sealed class ATTInit : MonoHandler
{
    protected override void OnCreate()
    {
    }
}
