using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>A trigger that awards points to whatever enters it, and shows a panel when the character does.</summary>
public class ScorePointCollider : Component
{
    public ScoreManager? scoreManager;
    public GameObject? TempQuestionsPanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") TempQuestionsPanel?.SetActive(true);
        scoreManager?.AddScore(ScoreManager.ADDSCOREGOOD);
    }
}
