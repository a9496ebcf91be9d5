using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>The close of game 1's how-to-play panel: from then on the character may dash.</summary>
public static class HowToPlay
{
    public static void EnableGame1(GameHost host)
    {
        var round = host.FindObjectOfType<GameController>();
        if (round == null)
        {
            host.Log.Info("Could not find game controller in tutorial close");
            return;
        }
        var player = host.FindObjectOfType<PlayerController>();
        if (player == null)
        {
            host.Log.Info("Could not find player controller in tutorial close");
            return;
        }
        round.WentThroughTutorial = true;
        player.TutorialCheck();
    }
}
