using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The end of game 2: the screen fades to the background colour, the chosen character's end picture appears, the
/// background fades away again and the score keeper ends the level.
/// </summary>
public class Game2_FadeIn : Component
{
    public Image? Background;
    public GameObject? EndImage;
    public GameObject? EndImageGirl, EndImageBoy;
    public float WaitSeconds = 2.5f;

    public const float FADE_SECONDS = 2f;

    protected override void Start()
    {
        if (Background != null) Background.Color = Background.Color.WithAlpha(0f);
        SetEndImage();
        EndImage?.SetActive(false);
    }

    /// <summary>Puts the picture of the chosen character into the end picture.</summary>
    public void SetEndImage()
    {
        switch (Services.Preferences.GetInt(StoredKeys.IsBoy, 0))
        {
            case 0:
                Show(girl: true);
                break;
            case 1:
                Show(girl: false);
                break;
            default:
                Log.Info("Problem with Int isBoy in Preferences");
                break;
        }
    }

    private void Show(bool girl)
    {
        EndImageGirl?.SetActive(girl);
        EndImageBoy?.SetActive(!girl);
    }

    public void FadeIn()
    {
        Log.Info("FADEIN!!!");
        if (Background != null)
        {
            Background.GameObject.SetActive(true);
            Background.TweenAlpha(1f, FADE_SECONDS);
        }
        StartCoroutine(WaitTime());
    }

    private IEnumerator<object?> WaitTime()
    {
        yield return new WaitForSeconds(WaitSeconds);
        FadeOut();
    }

    public void FadeOut()
    {
        EndImage?.SetActive(true);
        Background?.TweenAlpha(0f, FADE_SECONDS);
        var score = FindObjectOfType<Game2_ScoreManager>();
        if (score == null)
        {
            Log.Info("Could not find Score Manager to set the final UI");
            return;
        }
        score.SetLevelCompleted();
    }
}
