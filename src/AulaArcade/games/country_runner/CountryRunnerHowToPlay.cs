using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>The close of game 2's how-to-play panel: the player's delayed start begins.</summary>
public static class CountryRunnerHowToPlay
{
    public static void EnableGame2(GameHost host)
    {
        var player = host.FindObjectOfType<Game2_PlayerController>();
        if (player == null)
        {
            host.Log.Info("Could not find game 2 player controller in tutorial close");
            return;
        }
        player.StartDelayStart();
    }
}
