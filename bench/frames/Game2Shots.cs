using AulaArcade.Desktop;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.CountryRunner;

namespace AulaArcade.Bench.Frames;

/// <summary>
/// Pictures of game 2 at its moments (countdown, each country, a jump, a roll, a question, a hit, the airport, the
/// level-completed panel): the bot plays headless at a fixed frame time up to the moment asked for, and the window
/// draws that one frame (one picture a run: a window is opened once per program). Needs a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/frames -- --game2-shots DIR SEED NAME
/// </summary>
public static class Game2Shots
{
    public static int Run(string folder, int seed, string only)
    {
        Directory.CreateDirectory(folder);
        var host = new GameHost(seed: seed);
        host.Log.EchoToConsole = false;
        host.Scenes.Register("shots", h => Game2Bench.Build(h, bot: true));
        host.Scenes.LoadScene("shots");
        const float dt = 1f / 60f;
        var seen = new HashSet<string>();
        var countries = new HashSet<Game2_GameController.Country>();
        var endFrames = 0;
        var planted = false;
        for (var frame = 0; frame < 60 * 400 && !host.QuitRequested; frame++)
        {
            host.Frame(dt);
            var player = host.FindObjectOfType<Game2_PlayerController>();
            var round = host.FindObjectOfType<Game2_GameController>();
            var score = host.FindObjectOfType<Game2_ScoreManager>();
            var panels = host.FindObjectOfType<AulaArcade.Questions.QuestionUI_Handler>(includeInactive: true);
            if (player == null || round == null || score == null) continue;
            var z = player.Transform.Position.Z;
            // For the picture of a hit, an obstacle too close to dodge once the first question is behind.
            if (only == "hit" && !planted && round.questionsPlaced >= 3 && player.MovementEnabled && !player.InQuestion && player.fwdSpeed > 6f)
            {
                var rows = host.FindObjectOfType<Game2_ObstacleManager>()!;
                rows.CreateObstacle(z + 1.6f, player.m_Side, rows.JumpObstacle);
                planted = true;
            }
            if (player.animator?.GetBool("FinishedLevel") == true) endFrames++;
            string? shot = null;
            var count = host.FindObjectOfType<Game2_CountDown>();
            if (count != null && count.GameObject.ActiveSelf && count.countText == "2" && count.Transform.LocalScale.X > 1.5f) shot = "countdown";
            else if (player.InJump && player.y < 1f && player.y > 0f) shot = "jump";
            else if (player.InRoll && player.RollCounter < 0.6f) shot = "roll";
            else if (player.Hits > 0 && player.invinbilityCounter is > 0.8f and < 1.6f && player.PlayerBodyRenderer!.Shown && player.flashCounter > 0.06f) shot = "hit";
            else if (panels is { IsOpen: true } && panels.CurrentQuestionPanel?.GameObject.Transform.LocalScale.X >= 0.99f) shot = "question";
            else if (endFrames == 170) shot = "airport";
            else if (score.LevelCompleteShown) shot = "level-complete";
            else if (player.MovementEnabled && !player.InQuestion && z > 10f && (z - 10f) % 132f < 40f && (z - 10f) % 132f > 38f)
            {
                var c = round.CountryAt(z);
                if (countries.Add(c)) shot = "country-" + c;
            }
            if (shot == null || !seen.Add(shot) || shot != only) continue;
            var file = Path.Combine(folder, $"game2-{shot}.png");
            var app = new DesktopApp(host, new DesktopOptions { Frames = 1, Screenshot = file });
            app.Run();
            Console.WriteLine($"{shot} at {frame / 60f:F1} s, z {z:F1}: {file}");
            return 0;
        }
        Console.Error.WriteLine($"No moment \"{only}\" came in this game");
        return 1;
    }
}
