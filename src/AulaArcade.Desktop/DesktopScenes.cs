using AulaArcade.Desktop.Demo;
using AulaArcade.Engine;

namespace AulaArcade.Desktop;

/// <summary>The program's scene list, registered in one place: the app's own list first (position 0 is its first scene), then the demo and preview scenes.</summary>
public static class DesktopScenes
{
    public static void RegisterAll(GameHost host)
    {
        AulaArcade.Scenes.SceneList.RegisterAll(host);
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        AulaArcade.Scenes.PanelPreviewBuilder.RegisterAll(host);
        AulaArcade.Games.TowerClimb.TowerPreviews.RegisterAll(host);
        AulaArcade.Games.Crossing.CrossingPreviews.RegisterAll(host);
    }
}
