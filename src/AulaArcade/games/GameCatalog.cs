using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Games.Crossing;
using AulaArcade.Games.Dash;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;

namespace AulaArcade.Games;

/// <summary>
/// One row of the game table: everything the shared code (menus, sound, questions, statistics, the embedded start,
/// the desktop's self-playing runs) needs to know of one game. The game itself lives in its own folder.
/// </summary>
public sealed record GameInfo
{
    /// <summary>The game's number under "gameSelected" (its position in the game table).</summary>
    public required int Number { get; init; }
    /// <summary>The game field of a host page's start string.</summary>
    public required int StartNumber { get; init; }
    /// <summary>Where the game is played; with several, each start draws one with the same chance.</summary>
    public required IReadOnlyList<string> Scenes { get; init; }
    /// <summary>The scene builders the game brings (its game scenes and its own selection screen), registered in the scene list.</summary>
    public IReadOnlyDictionary<string, Action<GameHost>> Builders { get; init; } = new Dictionary<string, Action<GameHost>>();
    /// <summary>The character or ball screen opened from "game-select".</summary>
    public required string SelectionScene { get; init; }
    /// <summary>Whether the entry button of "game-select" (<c>GameSelectButton</c>) knows the selection screen.</summary>
    public bool SelectButtonKnowsSelection { get; init; } = true;
    /// <summary>Whether <c>GotoSelectedGame</c> opens the game scene; the others start from their selection screens.</summary>
    public bool OpensFromMenu { get; init; }
    /// <summary>The close of the game's how-to-play panel; none logs the line of an unknown game.</summary>
    public Action<GameHost>? CloseHowToPlay { get; init; }
    /// <summary>The game's score for the statistics, from the scene's score keeper; null when the scene has none.</summary>
    public required Func<GameHost, int?> Score { get; init; }
    public required string BestPointsKey { get; init; }
    public required Stadistic.Data BestScoreStatistic { get; init; }
    /// <summary>The play music starts with its intro (otherwise straight into its loop).</summary>
    public bool MusicWithIntro { get; init; }
    public required LocalizedText Name { get; init; }
    public required LocalizedText HowTo { get; init; }
    public required Color Colour { get; init; }
    /// <summary>The game's drawing on its emblem's disc, given the game's colour.</summary>
    public required Action<MenuArt.Painter, Color> DrawEmblem { get; init; }
    /// <summary>Puts a bot that plays the game through the same input as a person into a freshly opened game scene.</summary>
    public Action<GameHost, BotAnswers>? Bot { get; init; }

    public Texture2D Emblem => MenuArt.Emblem("game" + Number, Colour, DrawEmblem);

    /// <summary>Whether this build can play the game: its game scene is in the host's scene list.</summary>
    public bool IsPlayable(GameHost host) => Scenes.Count > 0 && host.Scenes.IsRegistered(Scenes[0]);

    /// <summary>The scene to open: the only one, or one drawn with the same chance for each.</summary>
    public string PickScene(RandomSource random) => Scenes.Count == 1 ? Scenes[0] : Scenes[random.Range(0, Scenes.Count)];
}

/// <summary>
/// The table of games, a row per "gameSelected" number. Adding a game is a folder of its own, a row here and a row
/// in the answer dispatch of <see cref="QuestionUI_Handler"/>.
/// </summary>
public static class GameCatalog
{
    public const int Dash = 0;
    public const int CountryRunner = 1;
    public const int TowerClimb = 2;
    public const int Crossing = 3;

    public static readonly IReadOnlyList<GameInfo> All =
    [
        new GameInfo
        {
            Number = Dash,
            StartNumber = 1,
            Scenes = [SceneList.Game1],
            Builders = new Dictionary<string, Action<GameHost>> { [SceneList.Game1] = Game1Builder.Build },
            SelectionScene = SceneList.SelectPlayer,
            OpensFromMenu = true,
            CloseHowToPlay = HowToPlay.EnableGame1,
            Score = host => host.FindObjectOfType<ScoreManager>()?.score,
            BestPointsKey = StoredKeys.Game1BestPoints,
            BestScoreStatistic = Stadistic.Data.Game1BestScore,
            MusicWithIntro = true,
            Name = Texts.Games.Game1Name,
            HowTo = Texts.Games.Game1HowTo,
            Colour = Theme.Orange,
            DrawEmblem = DashEmblem.Draw,
            Bot = (host, answers) => host.CreateObject("AutoPlayer").AddComponent<DashAutoPlayer>().Answers = answers,
        },
        new GameInfo
        {
            Number = CountryRunner,
            StartNumber = 2,
            Scenes = [SceneList.Game2],
            Builders = new Dictionary<string, Action<GameHost>> { [SceneList.Game2] = Game2Builder.Build },
            SelectionScene = SceneList.SelectPlayer,
            OpensFromMenu = true,
            CloseHowToPlay = CountryRunnerHowToPlay.EnableGame2,
            Score = host => host.FindObjectOfType<Game2_ScoreManager>()?.Score,
            BestPointsKey = StoredKeys.Game2BestPoints,
            BestScoreStatistic = Stadistic.Data.Game2BestScore,
            Name = Texts.Games.Game2Name,
            HowTo = Texts.Games.Game2HowTo,
            Colour = Theme.Green,
            DrawEmblem = CountryRunnerEmblem.Draw,
            Bot = (host, answers) => host.CreateObject("AutoPlayer").AddComponent<CountryRunnerAutoPlayer>().Answers = answers,
        },
        new GameInfo
        {
            Number = TowerClimb,
            StartNumber = 3,
            // One code, three towers.
            Scenes = [SceneList.Game3, SceneList.Game4, SceneList.Game5],
            Builders = new Dictionary<string, Action<GameHost>>
            {
                [SceneList.Game3] = host => TowerClimbBuilder.Build(host, TowerLook.Castle),
                [SceneList.Game4] = host => TowerClimbBuilder.Build(host, TowerLook.Desert),
                [SceneList.Game5] = host => TowerClimbBuilder.Build(host, TowerLook.Ice),
            },
            SelectionScene = SceneList.SelectPlayerGame3,
            CloseHowToPlay = TowerClimbHowToPlay.Close,
            Score = host => host.FindObjectOfType<G3_ScoreManager>()?.Score,
            BestPointsKey = StoredKeys.Game3BestPoints,
            BestScoreStatistic = Stadistic.Data.Game3BestScore,
            Name = Texts.Games.Game3Name,
            HowTo = Texts.Games.Game3HowTo,
            Colour = Theme.Blue,
            DrawEmblem = TowerClimbEmblem.Draw,
            Bot = (host, answers) => host.CreateObject("AutoPlayer").AddComponent<TowerAutoPlayer>().Answers = answers,
        },
        new GameInfo
        {
            Number = Crossing,
            StartNumber = 4,
            Scenes = [SceneList.Game6],
            Builders = new Dictionary<string, Action<GameHost>>
            {
                [SceneList.Game6] = CrossingBuilder.Build,
                [SceneList.CharacterSelection] = CharacterSelectionBuilder.Build,
            },
            SelectionScene = SceneList.CharacterSelection,
            SelectButtonKnowsSelection = false,
            Score = host => host.FindObjectOfType<CR_ScoreController>()?.maxScore,
            BestPointsKey = StoredKeys.Game6BestPoints,
            BestScoreStatistic = Stadistic.Data.Game4BestScore,
            Name = Texts.Games.Game6Name,
            HowTo = Texts.Games.Game6HowTo,
            Colour = Theme.Red,
            DrawEmblem = CrossingEmblem.Draw,
            Bot = (host, answers) => host.CreateObject("AutoPlayer").AddComponent<CrossingAutoPlayer>().Answers = answers,
        },
    ];

    /// <summary>The row of a "gameSelected" number; null for a number outside the table.</summary>
    public static GameInfo? Find(int number) => number >= 0 && number < All.Count ? All[number] : null;

    /// <summary>The row of the stored "gameSelected"; null when it names no game.</summary>
    public static GameInfo? Selected(GameHost host) => Find(StoredKeys.Game(host));

    /// <summary>The row whose game is played in the scene; null for a menu or unknown scene.</summary>
    public static GameInfo? ForScene(string scene) => All.FirstOrDefault(g => g.Scenes.Contains(scene));

    /// <summary>The row named by the game field of a start string; null when none is.</summary>
    public static GameInfo? ForStartNumber(int startNumber) => All.FirstOrDefault(g => g.StartNumber == startNumber);
}
