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
        // Until the game's own scene list registers it.
        if (!host.Scenes.IsRegistered(AulaArcade.Scenes.Game1Scene.Name))
            host.Scenes.Register(AulaArcade.Scenes.Game1Scene.Name, AulaArcade.Scenes.Game1Scene.Build);
    }
}
