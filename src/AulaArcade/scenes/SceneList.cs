using AulaArcade.Engine;
using AulaArcade.Games;

namespace AulaArcade.Scenes;

/// <summary>
/// The app's scene list, in order, and the name of every scene the app has or will have: code loads scenes only
/// through these names. Position 0 is the first scene (it passes on to position 1, "login", or waits for an
/// embedded start); then the menus; then each game's own scenes, registered from its row of the game table.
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
    public const string Statistics = "statistics";

    public const string Game1 = "game-1";
    public const string Game2 = "game-2";
    public const string Game3 = "game-3";
    public const string Game4 = "game-4";
    public const string Game5 = "game-5";
    public const string CharacterSelection = "CharacterSelection";
    public const string Game6 = "game-6";

    /// <summary>Scenes named above whose builder has not landed yet; loading one logs that it does not exist.</summary>
    public static readonly IReadOnlyList<string> StillToCome = [];

    public static void RegisterAll(GameHost host)
    {
        var scenes = host.Scenes;
        scenes.Register(First, StartBuilder.Build);
        scenes.Register(Login, LoginBuilder.Build);
        scenes.Register(Courses, CoursesBuilder.Build);
        scenes.Register(Modules, ModulesBuilder.Build);
        scenes.Register(GameSelect, GameSelectBuilder.Build);
        scenes.Register(SelectPlayer, SelectPlayerBuilder.Build);
        scenes.Register(SelectPlayerGame3, SelectBallBuilder.Build);
        scenes.Register(Settings, SettingsBuilder.Build);
        scenes.Register(Statistics, StatisticsBuilder.Build);

        // Each game's own scenes, from its row of the game table.
        foreach (var game in GameCatalog.All)
            foreach (var (name, build) in game.Builders)
                scenes.Register(name, build);
    }
}
