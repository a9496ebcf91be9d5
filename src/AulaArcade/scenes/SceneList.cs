using AulaArcade.Engine;

namespace AulaArcade.Scenes;

/// <summary>
/// The app's scene list, in order. Position 0 is the first scene (it passes on to position 1, "login", or waits
/// for an embedded start); then the menus; then the game scenes, each registered by its own builder.
/// </summary>
public static class SceneList
{
    public const string First = "start";
    public const string Login = "login";
    public const string Courses = "courses";
    public const string Modules = "modules";
    public const string GameSelect = "game-select";
    public const string SelectPlayer = "select-player";
    public const string SelectPlayerGame3 = "select-player-Game3";
    public const string Settings = "settings";

    public static void RegisterAll(GameHost host)
    {
        var scenes = host.Scenes;
        scenes.Register(First, StartScene.Build);
        scenes.Register(Login, LoginScene.Build);
        scenes.Register(Courses, CoursesScene.Build);
        scenes.Register(Modules, ModulesScene.Build);
        scenes.Register(GameSelect, GameSelectScene.Build);
        scenes.Register(SelectPlayer, SelectPlayerScene.Build);
        scenes.Register(SelectPlayerGame3, SelectBallScene.Build);
        scenes.Register(Settings, SettingsScene.Build);
        scenes.Register(StatisticsScene.Name, StatisticsScene.Build);

        // Game scenes, each from its own builder.
        scenes.Register(Game1Scene.Name, Game1Scene.Build);
        scenes.Register(Games.Crossing.CrossingScene.Name, Games.Crossing.CrossingScene.Build);
        scenes.Register(Games.Crossing.CharacterSelectionScene.Name, Games.Crossing.CharacterSelectionScene.Build);
    }
}
