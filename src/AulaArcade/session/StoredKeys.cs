using AulaArcade.Engine;
using AulaArcade.Games;

namespace AulaArcade.Session;

/// <summary>
/// Every stored key with the value a read gives when it was never written. The sign-in token is in the
/// protected credential storage; everything else in the preference store.
/// </summary>
public static class StoredKeys
{
    public const string GameSelected = "gameSelected";
    public const string IsBoy = "isBoy";
    public const string IsPractice = "isPractice";
    public const string Game3PlayerBall = "game-3:player-ball";
    public const string Game1BestPoints = "game-1:best-points";
    public const string Game2BestPoints = "game-2:best-points";
    public const string Game3BestPoints = "game-3:best-points";
    public const string Game6BestPoints = "game-6:best-points";
    public const string SoundMusic = "SoundMusic";
    public const string SoundSFX = "SoundSFX";
    public const string SongConfigName = "songConfigName";

    // The thirteen statistics keys are the names of Stadistic.Data.

    /// <summary>The sign-in token, or "" when not signed in.</summary>
    public static string Token(GameHost host) => host.Services.Credentials.Get(CanvasSession.KeyToken) ?? "";

    public static string Name(GameHost host) => Text(host, CanvasSession.KeyName);
    public static string Courses(GameHost host) => Text(host, CanvasSession.KeyCourses);
    public static string CourseSelected(GameHost host) => Text(host, CanvasSession.KeyCourseSelected);
    public static string ModuleSelected(GameHost host) => Text(host, CanvasSession.KeyModuleSelected);
    public static string ModuleList(GameHost host) => Text(host, CanvasSession.KeyModuleList);
    public static string SongConfig(GameHost host) => Text(host, SongConfigName);

    /// <summary>The chosen game's number in the game table (<see cref="GameCatalog"/>).</summary>
    public static int Game(GameHost host) => Int(host, GameSelected);
    /// <summary>1 boy, 0 girl (the default).</summary>
    public static int Boy(GameHost host) => Int(host, IsBoy);
    /// <summary>1 practice, 0 exam (the default).</summary>
    public static int Practice(GameHost host) => Int(host, IsPractice);
    public static int PlayerBall(GameHost host) => Int(host, Game3PlayerBall);
    public static int Music(GameHost host) => Int(host, SoundMusic, 1);
    public static int Effects(GameHost host) => Int(host, SoundSFX, 1);

    /// <summary>Best points of a game by its "gameSelected" number; 0 for an unknown game or a key never written.</summary>
    public static int BestPoints(GameHost host, int gameSelected) =>
        GameCatalog.Find(gameSelected) is { } game ? Int(host, game.BestPointsKey) : 0;

    private static string Text(GameHost host, string key) => host.Services.Preferences.GetString(key, "");
    private static int Int(GameHost host, string key, int absent = 0) => host.Services.Preferences.GetInt(key, absent);
}
