using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// The end of the road: touching it ends the game with a celebration (the chosen character dancing, confetti, an
/// end camera that turns and zooms), sends the result once, and after 2 s opens "LevelCompleted" with the counts.
/// </summary>
public class CR_EndRoadController : Component
{
    public CR_UIController? cr_UIController;
    public GameObject? Animated_Boy, Animated_Girl;
    public GameObject? ConfetiVFX1, ConfetiVFX2;
    /// <summary>The end camera's final orthographic size.</summary>
    public float Size = 6f;
    public float TimeMoveSize = 2f;
    public GameObject? LocalCamera;
    public Vector3 CameraPosition;
    public Vector3 CameraRotation;
    public float TimeCameraRotation = 2f;

    public const string LevelCompletedScreen = "LevelCompleted";
    public const float ScreenDelay = 2f;

    /// <summary>The end has been reached (the celebration started).</summary>
    public bool Reached { get; private set; }

    protected override void OnCollisionEnter(Collision collision) => Reach();

    /// <summary>What any contact with the end of the road does: the celebration, the result once, the counts after 2 s.</summary>
    public void Reach()
    {
        cr_UIController ??= FindObjectOfType<CR_UIController>();
        CR_EventController.executeEndFinalEvent();
        FinalEvent();
        StartCoroutine(SendQuestionsScoreToUI());
        Log.Info("Abrir UI");
    }

    public void FinalEvent()
    {
        Reached = true;
        var audio = AudioController.GetInstance();
        audio.PlaySFX(AudioController.SFXEnum.G6_Cheers);
        audio.PlayMusic(AudioController.MusicEnum.Win);
        CR_ZoneSounds.Instance?.audioSource?.Stop();

        var player = FindObjectOfType<CRPlayerController>();
        if (player != null)
        {
            player.GameOver = true;
            FindObjectOfType<QuestionController>()?.SendResult();
            player.GameObject.SetActive(false);
            // The point rides on with a trunk otherwise; nothing is left to follow.
            player.PlayerPoint?.GameObject.SetActive(false);
        }

        var boy = Services.Preferences.GetInt(StoredKeys.IsBoy, 0) == 1;
        (boy ? Animated_Boy : Animated_Girl)?.SetActive(true);
        ConfetiVFX1?.SetActive(true);
        ConfetiVFX2?.SetActive(true);

        var gameCamera = FindObjectOfType<CRCameraController>();
        if (gameCamera != null && LocalCamera != null)
        {
            gameCamera.GameObject.SetActive(false);
            LocalCamera.SetActive(true);
        }
        if (LocalCamera == null) return;
        LocalCamera.Transform.LocalPosition = CameraPosition;
        if (LocalCamera.Transform.Find("Main Camera")?.GameObject.GetComponent<Camera>() is { } camera) zoomIn(camera);
        rotateIn(LocalCamera);
    }

    private void zoomIn(Camera camera) =>
        Host!.Tweens.To(() => camera.OrthographicSize, s => camera.OrthographicSize = s, Size, TimeMoveSize).SetTarget(camera);

    private void rotateIn(GameObject go) => go.Transform.TweenRotate(CameraRotation, TimeCameraRotation).SetTarget(go.Transform);

    private IEnumerator<object?> SendQuestionsScoreToUI()
    {
        yield return new WaitForSeconds(ScreenDelay);
        cr_UIController?.OpenScreen(LevelCompletedScreen);
        var questions = FindObjectOfType<QuestionController>();
        if (questions == null) yield break;
        questions.GetQuestionsSummary();
        questions.FillStatistics();
        var right = questions.correctQuestions;
        var wrong = questions.wrongQuestions;
        CR_ScoreController.Instance?.SetQuestionsResults(right + wrong, right, wrong);
    }
}

/// <summary>The right or wrong badge after an answer: it swells in, shrinks away, and is ready again after 2.5 × <see cref="velocity"/>.</summary>
public class CR_AnswerStatusEffect : Component
{
    public CanvasGroup? correct;
    public CanvasGroup? incorrect;
    public float velocity = 0.4f;

    public void ShowCorrectEffect() => Show(correct);
    public void ShowIncorrectEffect() => Show(incorrect);

    // Each badge's steps are made with the scene, waiting, and restarted at each showing: answers come in play.
    private Tween[]? _correctSteps, _incorrectSteps;

    protected override void Start()
    {
        Ready(correct, ref _correctSteps);
        Ready(incorrect, ref _incorrectSteps);
    }

    private void Ready(CanvasGroup? badge, ref Tween[]? steps)
    {
        if (badge == null || Host == null || steps != null) return;
        steps = Steps(badge, badge.Transform, velocity);
        foreach (var step in steps) step.Kill();
    }

    private void Show(CanvasGroup? badge)
    {
        if (badge == null || Host == null) return;
        var t = badge.Transform;
        Host.Tweens.Kill(t);
        Host.Tweens.Kill(badge);
        ref var steps = ref badge == correct ? ref _correctSteps : ref _incorrectSteps;
        if (steps == null)
        {
            steps = Steps(badge, t, velocity);
            return;
        }
        foreach (var step in steps) step.Restart();
    }

    private Tween[] Steps(CanvasGroup badge, Transform t, float v) =>
    [
        t.TweenScale(new Vector3(1.5f), v).SetTarget(t),
        Host!.Tweens.To(() => badge.Alpha, a => badge.Alpha = a, 1f, v).SetTarget(badge),
        t.TweenScale(Vector3.Zero, v).SetDelay(v).SetTarget(t),
        Host.Tweens.To(() => badge.Alpha, a => badge.Alpha = a, 0f, v * 0.5f).SetDelay(v).SetTarget(badge),
        Host.Tweens.To(() => 0f, _ => { }, 1f, 0f).SetDelay(v * 2.5f).SetTarget(badge).OnComplete(() =>
        {
            t.LocalScale = Vector3.One;
            badge.Alpha = 0f;
        }),
    ];
}

/// <summary>
/// A coin on a rest strip, bobbing and spinning: the character picks it for 150 × the multiplier, with a burst
/// and a cue of the points won (150, 300, 450 or 600).
/// </summary>
public class CR_CoinController : Component
{
    public string playerTag = "Player";
    public GameObject? coinModel;
    public ParticleSystem? pickEffect;
    public GameObject? cueEffect;
    public Texture2D? mat150, mat300, mat450, mat600;

    public const int Points = 150;
    private static readonly List<MeshRenderer> Renderers = new(8);

    public bool Picked { get; private set; }

    private Tween? _bob, _spin, _cueRise;
    public const float CueRise = 1.6f, CueRiseSeconds = 0.9f;

    protected override void Start()
    {
        // The cue's rise from wherever the coin is picked, made now and waiting: coins are picked in play.
        if (cueEffect != null && _cueRise == null)
            _cueRise = cueEffect.Transform.TweenMoveY(CueRise, CueRiseSeconds).SetRelative().SetTarget(cueEffect.Transform).Stopped();
        if (coinModel == null || _bob != null) return;
        var model = coinModel.Transform;
        _bob = model.TweenLocalMoveY(model.LocalPosition.Y + 0.05f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetTarget(model);
        _spin = model.TweenLocalRotate(new Vector3(0, -180, 0), 2f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(model);
    }

    // A coin back from the pool (its model put back as made) bobs and spins from the start again, as a new one would.
    protected override void OnEnable()
    {
        _bob?.Restart();
        _spin?.Restart();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Picked || !other.GameObject.CompareTag(playerTag)) return;
        Picked = true;
        AddPoints();
        PlayPickEffect();
        PlayCueEffect(CR_ScoreController.Instance?.GetMultiplier() ?? 1);
        DestroyCoin();
    }

    public void AddPoints()
    {
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_Coin);
        CR_ScoreController.Instance?.UpdateScoreGame(Points);
    }

    public void PlayPickEffect() => pickEffect?.Play();

    /// <summary>The cue's picture by the multiplier; it is let go of the coin so it outlives it.</summary>
    public void PlayCueEffect(int multiplier)
    {
        if (cueEffect == null) return;
        var picture = CueFor(multiplier);
        cueEffect.GetComponentsInChildren(Renderers, includeInactive: true);
        foreach (var r in Renderers)
            if (r.GameObject.Name == "Points") r.Texture = picture;
        Renderers.Clear();
        cueEffect.SetActive(true);
        cueEffect.GetComponent<ParticleSystem>()?.Play();
        cueEffect.Transform.SetParent(null, keepWorld: true);
        var t = cueEffect.Transform;
        if (_cueRise != null) _cueRise.Restart();
        else t.TweenMoveY(t.Position.Y + CueRise, CueRiseSeconds).SetTarget(t);
        Destroy(cueEffect, 1.2f);
    }

    public Texture2D? CueFor(int multiplier) => multiplier switch
    {
        2 => mat300,
        3 => mat450,
        4 => mat600,
        _ => mat150,
    };

    public void DestroyCoin()
    {
        if (coinModel != null) Destroy(coinModel);
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        Destroy(GameObject, 1f);
    }
}
