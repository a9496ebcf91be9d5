/*
 * Ends the level when a collider tagged "Player" enters the trigger: it sets the animator's
 * LevelComplete flag, turns the character half round and tells ScoreManager. Without a
 * PlayerController in the scene it only warns, whatever entered.
 */
using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>A finish trigger that starts the level end from the character's side.</summary>
public class FinishLineController : Component
{
    public PlayerController? playerController;

    protected override void OnTriggerEnter(Collider other)
    {
        playerController ??= FindObjectOfType<PlayerController>();
        if (playerController == null)
        {
            Log.Warning("Problemas encontrando al player character.");
            return;
        }
        if (other.Tag != "Player") return;
        other.GameObject.GetComponentInChildren<Animator>()?.SetBool("LevelComplete", true);
        other.Transform.Rotation = Rotation3.Euler(0, 180, 0);
        FindObjectOfType<ScoreManager>()?.SetLevelCompleted();
    }
}
