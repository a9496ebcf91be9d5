using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Dash;

/// <summary>The question marker: particles in the character's colour, and the question panel when the character arrives.</summary>
public class QuestionPlatform : Component
{
    public ParticleSystem? ParticlesBlue;
    public ParticleSystem? ParticlesOrange;
    public QuestionUI_Handler? questionUI_Handler;

    private ParticleSystem? Chosen =>
        Services.Preferences.HasKey(StoredKeys.IsBoy)
            ? Services.Preferences.GetInt(StoredKeys.IsBoy, 0) == 1 ? ParticlesBlue : ParticlesOrange
            : null;

    protected override void Start() => Chosen?.GameObject.SetActive(true);

    /// <summary>The particles stop looping, so they die out after their current cycle.</summary>
    public void TurnOff()
    {
        if (Chosen is { } particles) particles.Loop = false;
    }

    public void TurnOnQuestionUI()
    {
        questionUI_Handler ??= FindObjectOfType<QuestionUI_Handler>();
        questionUI_Handler?.ShowUI();
    }
}
