using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>The close of game 3's how-to-play panel: the player leaves its pause.</summary>
public static class TowerClimbHowToPlay
{
    public static void Close(GameHost host)
    {
        var player = host.FindObjectOfType<G3_PlayerController>();
        if (player == null)
        {
            host.Log.Info("Could not find game 3 player controller in tutorial close");
            return;
        }
        player.InPause = false;
    }
}
