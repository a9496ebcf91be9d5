using AulaArcade.Desktop.Demo;
using AulaArcade.Engine;

namespace AulaArcade.Desktop;

/// <summary>The program's scene list, registered in one place.</summary>
public static class DesktopScenes
{
    public static void RegisterAll(GameHost host)
    {
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        AulaArcade.Scenes.PanelPreviewScenes.RegisterAll(host);
    }
}
