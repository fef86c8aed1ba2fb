using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Notices changes of the screen size: one start callback per change, then update callbacks every frame for
/// <see cref="durationUpdate"/> seconds.
/// </summary>
public sealed class DeviceScreenChanged : Behaviour
{
    public static DeviceScreenChanged? instance;

    public int currentWidth;
    public int currentHeight;
    public float beginUpdate;
    public float durationUpdate = 3f;

    /// <summary>Busy while it calls its update callbacks after a change.</summary>
    public override bool IsIdle => Time.Time > beginUpdate;

    public event Action? OnScreenChangedStart;

    public event Action? OnScreenChangedUpdate;

    protected override void OnCreate()
    {
        instance = this;
        currentWidth = RunningEngine.Display.Width;
        currentHeight = RunningEngine.Display.Height;
    }

    protected override void OnFrame()
    {
        var display = RunningEngine.Display;
        if (display.Width != currentWidth || display.Height != currentHeight)
        {
            currentWidth = display.Width;
            currentHeight = display.Height;
            OnScreenChangedStart?.Invoke();
            beginUpdate = Time.Time + durationUpdate;
        }

        if (Time.Time <= beginUpdate)
        {
            OnScreenChangedUpdate?.Invoke();
        }
    }
}
