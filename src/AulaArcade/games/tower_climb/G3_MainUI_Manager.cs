using System.Globalization;
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// The playing screen of the climb: the score, the progress bar of the climb, and the labels that fly up or fall
/// (points, coins, multiplier, praise). Each flying label is a copy of a hidden template made by the scene.
/// </summary>
public class G3_MainUI_Manager : Component
{
    public GameObject? InnerPanel;
    public Label? CoinText;
    public Label? NumberOfQuestionText;
    public Label? MultiplierText;
    public Image? ProgressBar;
    public GameObject? AddCoinEffect;
    public GameObject? LoseCoinEffect;
    public GameObject? AddTargetNumberEffect;
    public GameObject? AddGreatMessageEffect;
    public GameObject? AddPerfectMessageEffect;
    public GameObject? AddMultiplierEffect;
    public GameObject? ResetMultiplierEffect;
    public float TowerHeight = 2000f;
    public float PlayerHeight;
    public bool HasCharacterRef;
    public G3_PlayerController? playerController;

    public const float InflateScale = 1.15f, InflateSeconds = 0.3f;

    /// <summary>Copies of each flying label made while the scene is built: gains come a few at a time.</summary>
    public const int SpareLabels = 3;

    protected override void Start()
    {
        // The gains there are (coins, targets and answers times the multiplier) and the multipliers: texts made now.
        NumberText.Prepare("+", G3_ScoreManager.GOTPOINTSCOIN, G3_ScoreManager.POINTSGOODANSWER * G3_ScoreManager.MAXMULTIPLIER,
            G3_ScoreManager.GOTPOINTSCOIN);
        NumberText.Prepare("-", G3_ScoreManager.GOTPOINTSCOIN, G3_ScoreManager.LOSEPOINTSCOIN, G3_ScoreManager.GOTPOINTSCOIN);
        NumberText.Prepare("x", 1, G3_ScoreManager.MAXMULTIPLIER, 1);
        foreach (var template in (GameObject?[])[AddCoinEffect, LoseCoinEffect, AddTargetNumberEffect, AddGreatMessageEffect,
                     AddPerfectMessageEffect, AddMultiplierEffect, ResetMultiplierEffect])
            for (var i = 0; i < SpareLabels; i++)
                if (LabelCopy(template, spareOnly: false) is { } copy && template != null)
                {
                    // Its flight made now too, so even its first one makes nothing.
                    copy.GetComponent<G3_FlyingLabel>()?.Ready();
                    copy.GetComponent<G3_CoinLabelTween>()?.Ready(rising: template == AddCoinEffect);
                    PutBack(template, copy);
                }
    }

    protected override void Update()
    {
        if (HasCharacterRef) GetPercentageHeight();
    }

    public void GetPercentageHeight()
    {
        if (playerController == null || playerController.IsDestroyed) playerController = FindObjectOfType<G3_PlayerController>();
        if (playerController == null)
        {
            Log.Info("Could not find player controller");
            return;
        }
        PlayerHeight = MathF.Max(0f, playerController.Transform.Position.Y);
        if (ProgressBar != null) ProgressBar.FillAmount = TowerHeight > 0f ? Math.Clamp(PlayerHeight / TowerHeight, 0f, 1f) : 1f;
    }

    public void UpdateCoinText(int coins)
    {
        if (CoinText != null) CoinText.Text = NumberText.Of(coins);
    }

    // The few coin amounts there are: their texts are made once each.
    public void AddCoins(int coins) => CoinLabel(AddCoinEffect, NumberText.Of("+", coins), rising: true);

    public void LoseCoins(int coins) => CoinLabel(LoseCoinEffect, NumberText.Of("-", coins), rising: false);

    public void UpdateNumberOfQuestionsText(int numberOfQuestions)
    {
        if (NumberOfQuestionText != null) NumberOfQuestionText.Text = numberOfQuestions.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateMultiplierText(int multiplier)
    {
        if (MultiplierText == null) return;
        MultiplierText.Text = NumberText.Of("x", multiplier);
        InflateMultiplier();
    }

    public void InflateMultiplier()
    {
        if (MultiplierText == null) return;
        var t = MultiplierText.Transform;
        t.TweenScale(InflateScale, InflateSeconds).OnComplete(DeflateMultiplier);
    }

    public void DeflateMultiplier() => MultiplierText?.Transform.TweenScale(1f, InflateSeconds);

    /// <summary>Offered for the scene: game 3's own flow shows no countdown.</summary>
    public void StartCountDown() { }

    public void CreateNormalHitRing(int points)
    {
        var copy = LabelCopy(AddTargetNumberEffect);
        if (copy == null) return;
        var label = FirstChildLabel(copy);
        if (label != null) label.Text = NumberText.Of("+", points);
        copy.GetComponent<G3_PointsTargetEffect>()?.Tween();
    }

    public void CreateAddMultiplierEffect(int multiplier)
    {
        var copy = LabelCopy(AddMultiplierEffect);
        if (copy == null) return;
        var label = FirstChildLabel(copy);
        if (label != null) label.Text = NumberText.Of("x", multiplier);
        copy.GetComponent<G3_TweenMultiplier>()?.Tween();
    }

    public void CreateResetMultiplierEffect() => LabelCopy(ResetMultiplierEffect)?.GetComponent<G3_TweenMultiplier>()?.Tween();

    public void CreateGreatMessage() => LabelCopy(AddGreatMessageEffect)?.GetComponent<G3_TweenTargetMessage>()?.Tween();

    public void CreatePerfectMessage() => LabelCopy(AddPerfectMessageEffect)?.GetComponent<G3_TweenTargetMessage>()?.Tween();

    private GameObject? Copy(GameObject? template)
    {
        if (template == null || Host == null) return null;
        return Instantiate(template, (InnerPanel ?? GameObject).Transform);
    }

    private static Label? FirstChildLabel(GameObject go) =>
        go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject.GetComponent<Label>() : go.GetComponent<Label>();

    // Flying labels put back when they have flown, for the next gain: a coin every few frames, or a target's
    // points, praise and multiplier together, must not copy theirs.
    private readonly SpareCopies _spareLabels = new();

    internal void PutBack(GameObject template, GameObject copy) => _spareLabels.PutBack(template, copy);

    private GameObject? LabelCopy(GameObject? template, bool spareOnly = true)
    {
        if (spareOnly && template != null && _spareLabels.Take(template) is { } kept) return kept;
        var copy = Copy(template);
        if (copy?.GetComponent<G3_CoinLabelTween>() is { } coin)
        {
            coin.Owner = this;
            coin.Template = template;
        }
        if (copy?.GetComponent<G3_FlyingLabel>() is { } flight)
        {
            flight.Owner = this;
            flight.Template = template;
        }
        return copy;
    }

    private void CoinLabel(GameObject? template, string text, bool rising)
    {
        var copy = LabelCopy(template);
        if (copy == null) return;
        var label = FirstChildLabel(copy);
        if (label != null) label.Text = text;
        copy.GetComponent<G3_CoinLabelTween>()?.Tween(rising);
    }
}

/// <summary>
/// A label that flies once and goes. A copy the manager reuses is put back there when it has flown, instead of
/// removed; its next flight starts from where the template stood, at its size and opacity, its tweens restarted.
/// </summary>
public abstract class G3_FlyingLabel : Component
{
    internal G3_MainUI_Manager? Owner;
    internal GameObject? Template;

    private bool _made;
    private float _madeY;
    private Vector3 _madeScale;
    private readonly List<Label> _labels = new();
    private readonly List<Image> _images = new();
    private readonly List<float> _alphas = new();
    private readonly List<Tween> _tweens = new();

    /// <summary>The labels and pictures below it, gathered at the first flight.</summary>
    protected IReadOnlyList<Label> Labels => _labels;
    protected IReadOnlyList<Image> Images => _images;

    /// <summary>Gathers its parts and makes its flight's tweens, stopped, ahead of the first flight.</summary>
    internal void Ready()
    {
        if (_made) return;
        Make(RectTransform.Of(GameObject));
        foreach (var t in _tweens) t.Kill();
    }

    private void Make(RectTransform rect)
    {
        _made = true;
        _madeY = rect.AnchoredY;
        _madeScale = Transform.LocalScale;
        GameObject.GetComponentsInChildren(_labels, includeInactive: true);
        GameObject.GetComponentsInChildren(_images, includeInactive: true);
        foreach (var l in _labels) _alphas.Add(l.Color.A);
        foreach (var i in _images) _alphas.Add(i.Color.A);
        Fly(rect);
    }

    public void Tween()
    {
        GameObject.SetActive(true);
        var rect = RectTransform.Of(GameObject);
        if (!_made)
        {
            Make(rect);
            return;
        }
        rect.AnchoredY = _madeY;
        Transform.LocalScale = _madeScale;
        var k = 0;
        foreach (var l in _labels) l.Color = l.Color with { A = _alphas[k++] };
        foreach (var i in _images) i.Color = i.Color with { A = _alphas[k++] };
        foreach (var t in _tweens) t.Restart();
    }

    /// <summary>Makes the flight's tweens (once); the one that ends it calls <see cref="Landed"/>.</summary>
    protected abstract void Fly(RectTransform rect);

    protected Tween Keep(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    protected void Landed()
    {
        if (Owner != null && Template != null && !Owner.IsDestroyed) Owner.PutBack(Template, GameObject);
        else Destroy(GameObject);
    }
}

/// <summary>The "+points" label of a target or an answer: it rises a little and fades away.</summary>
public class G3_PointsTargetEffect : G3_FlyingLabel
{
    public const float ANIM_TIME = 0.75f;
    public const float EndY = 20f;

    protected override void Fly(RectTransform rect)
    {
        Keep(rect.TweenAnchorPosY(EndY, ANIM_TIME).OnComplete(Landed));
        foreach (var label in Labels) Keep(label.TweenAlpha(0f, ANIM_TIME));
    }
}

/// <summary>The multiplier label: a gained multiplier rises and grows, a reset one falls.</summary>
public class G3_TweenMultiplier : G3_FlyingLabel
{
    public bool GainedMultiplier = true;
    public const float ANIM_TIME = 0.5f;

    protected override void Fly(RectTransform rect)
    {
        var (y, scale) = GainedMultiplier ? (150f, 1.5f) : (-40f, 1.2f);
        Keep(rect.TweenAnchorPosY(y, ANIM_TIME).OnComplete(Landed));
        Keep(Transform.TweenScale(scale, ANIM_TIME));
    }
}

/// <summary>The praise of a target hit: "perfect" rises, "great" falls; both fade and shrink.</summary>
public class G3_TweenTargetMessage : G3_FlyingLabel
{
    public bool perfect;
    public const float ANIM_TIME = 0.75f;

    protected override void Fly(RectTransform rect)
    {
        Keep(rect.TweenAnchorPosY(perfect ? 35f : -20f, ANIM_TIME).OnComplete(Landed));
        foreach (var label in Labels) Keep(label.TweenAlpha(0f, ANIM_TIME));
        foreach (var image in Images) Keep(image.TweenAlpha(0f, ANIM_TIME));
        Keep(Transform.TweenScale(0.8f, ANIM_TIME));
    }
}

/// <summary>A coin label: "+n" rises to y 280 over 0.5 s, "-n" falls to y 0 over 0.75 s, both growing to 1.5.</summary>
public class G3_CoinLabelTween : Component
{
    public const float RiseSeconds = 0.5f, FallSeconds = 0.75f, RiseY = 280f, FallY = 0f, EndScale = 1.5f;

    /// <summary>Set for a copy the manager reuses: it is put back there when it has flown, instead of removed.</summary>
    internal G3_MainUI_Manager? Owner;
    internal GameObject? Template;

    // A reused copy starts where the template stood, and its flight's tweens are made once and restarted.
    private bool _made, _madeRising;
    private float _madeY;
    private Vector3 _madeScale;
    private Tween? _flight, _growth;

    /// <summary>Its flight made now, stopped, so the first one makes nothing.</summary>
    internal void Ready(bool rising)
    {
        if (_made) return;
        var rect = RectTransform.Of(GameObject);
        _made = true;
        _madeY = rect.AnchoredY;
        _madeScale = Transform.LocalScale;
        MakeFlight(rect, rising);
        _flight!.Kill();
        _growth!.Kill();
    }

    private void MakeFlight(RectTransform rect, bool rising)
    {
        _madeRising = rising;
        var seconds = rising ? RiseSeconds : FallSeconds;
        _flight = rect.TweenAnchorPosY(rising ? RiseY : FallY, seconds).OnComplete(Landed);
        _growth = Transform.TweenScale(EndScale, seconds);
    }

    public void Tween(bool rising)
    {
        GameObject.SetActive(true);
        var rect = RectTransform.Of(GameObject);
        if (!_made)
        {
            _made = true;
            _madeY = rect.AnchoredY;
            _madeScale = Transform.LocalScale;
        }
        else
        {
            rect.AnchoredY = _madeY;
            Transform.LocalScale = _madeScale;
        }
        if (_flight != null && _growth != null && _madeRising == rising)
        {
            _flight.Restart();
            _growth.Restart();
            return;
        }
        MakeFlight(rect, rising);
    }

    private void Landed()
    {
        if (Owner != null && Template != null && !Owner.IsDestroyed) Owner.PutBack(Template, GameObject);
        else Destroy(GameObject);
    }
}
