using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>Builds the one scene the executable runs. The engine is made from it and loads it on the first frame.</summary>
public interface IGameSceneFactory
{
    Scene CreateScene(DesktopOptions options);
}
