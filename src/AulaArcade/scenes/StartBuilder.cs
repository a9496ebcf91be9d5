using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Scenes;

/// <summary>The first scene: the app's name while <see cref="WebScript"/> passes on or waits for the host.</summary>
public static class StartBuilder
{
    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "StartCanvas");
        MenuParts.Text(root, "Name", Texts.Common.AppName, UiAnchor.Center, new Vector2(0, 60), new Vector2(1400, 160), 120, Color.White, bold: true);
        MenuParts.Text(root, "Loading", Texts.Common.Loading, UiAnchor.Center, new Vector2(0, -80), new Vector2(1000, 70), 44, Theme.SoftWhite);
        host.CreateObject("WebScript").AddComponent<WebScript>();
    }
}
