using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// On an on-screen direction button: held down for <see cref="holdDuration"/>, it fires <see cref="onLongPress"/>
/// once (which keeps the character hopping until release); releasing clears every held direction.
/// </summary>
public class ButtonLongPressListener : Component, IPointerDownHandler, IPointerUpHandler
{
    public float holdDuration = 0.01f;
    public UiEvent onLongPress = new();
    public bool isPointerDown;
    public bool isLongPressed;
    public float elapsedTime;
    public Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData e) => isPointerDown = true;

    public void OnPointerUp(PointerEventData e) => Release();

    /// <summary>The pointer let go (also called by the bot and the tests).</summary>
    public void Release()
    {
        isPointerDown = false;
        isLongPressed = false;
        elapsedTime = 0f;
        CR_EventController.executeResetPressButton();
    }

    protected override void Update()
    {
        if (!isPointerDown || isLongPressed) return;
        elapsedTime += Time.DeltaTime;
        if (elapsedTime < holdDuration) return;
        isLongPressed = true;
        elapsedTime = 0f;
        button ??= GetComponent<Button>();
        if (button == null || button.IsInteractable()) onLongPress.Invoke();
    }
}

/// <summary>On an on-screen direction button: the pointer sliding off it stops the hopping too.</summary>
public class ButtonPointerExitListener : Component, IPointerExitHandler
{
    public UiEvent onPointerExit = new();
    public Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    public void OnPointerExit(PointerEventData e)
    {
        button ??= GetComponent<Button>();
        if (button != null && !button.IsInteractable()) return;
        if (onPointerExit.ListenerCount == 0) return;
        onPointerExit.Invoke();
        CR_EventController.executeResetPressButton();
    }
}

/// <summary>On the character: cars and water kill; trunks and lilies only sound.</summary>
public class CRDamageController : Component
{
    public CR_VFX_Character? VFXController;

    public const string CarTag = "ObstacleDamage";
    public const string RiverTag = "River";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(CarTag))
        {
            DoDamage();
            AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_Squashed);
        }
        else if (other.GameObject.CompareTag(RiverTag))
        {
            DoDamage();
            AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_DroppedToWater);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(CRTrunkRiverController.TrunkTag)) RandomTrunkSound();
        else if (collision.GameObject.CompareTag("CR_Waterlily")) AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_Waterlily);
    }

    private void DoDamage()
    {
        VFXController ??= GetComponent<CR_VFX_Character>();
        VFXController?.PlayVFXDeath();
        CR_EventController.playerStop();
        CR_EventController.takeDamage();
        CR_ScoreController.Instance?.ResetMultiplier();
    }

    private void RandomTrunkSound() =>
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_Trunk_1 + Random.Range(0, 3));
}

/// <summary>
/// On a trunk, around its riding volume: while the player point is inside, the trunk carries the point and the
/// character, the point snapped to the nearest standing place; when the point leaves, both are let go on the grid's
/// odd column above (or the one below, when blocking scenery stands above).
/// </summary>
public class CRTrunkRiverController : Component
{
    public const string TrunkTag = "CR_Trunk";
    public const string PointTag = "CR_PlayerPoint";
    // Only the point's exits are logged, so the line is always this one.
    private const string ExitLine = "exit: " + PointTag;
    /// <summary>Blocking scenery lives on layer 23.</summary>
    public const int BlockingLayer = 23;
    public const int BlockingMask = 1 << BlockingLayer;

    public CRPlayerController? Player;
    /// <summary>Local z of the places a rider may stand, in the order they are tried.</summary>
    public List<float> ListPositions = new();

    // Room for a rider and its point, so a trunk's first ride does not grow its list of children.
    protected override void Start() => Transform.ReserveChildren(2);

    protected override void OnTriggerEnter(Collider other) => Carry(other);

    protected override void OnTriggerStay(Collider other) => Carry(other);

    private void Carry(Collider other)
    {
        if (!other.GameObject.CompareTag(PointTag)) return;
        Player ??= FindObjectOfType<CRPlayerController>();
        var point = other.Transform;
        if (Player != null && Player.Transform.Parent != Transform) Player.Transform.SetParent(Transform, keepWorld: true);
        if (point.Parent != Transform) point.SetParent(Transform, keepWorld: true);
        if (ListPositions.Count == 0) return;
        var local = point.LocalPosition;
        point.LocalPosition = new Vector3(local.X, local.Y, StandingPlace(ListPositions, local.Z));
    }

    /// <summary>The first place, in list order, at least as far from the trunk's pivot as the rounded z; else the last.</summary>
    public static float StandingPlace(IReadOnlyList<float> places, float localZ)
    {
        var r = MathF.Abs(MathF.Round(localZ));
        // By index: a foreach over the interface boxes its enumerator, on every physics step of a ride.
        for (var i = 0; i < places.Count; i++)
            if (MathF.Abs(places[i]) >= r) return places[i];
        return places[^1];
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(PointTag)) return;
        Log.Info(ExitLine);
        var point = other.Transform;
        if (point.Parent == Transform) point.SetParent(null, keepWorld: true);
        if (Player != null && Player.Transform.Parent == Transform) Player.Transform.SetParent(null, keepWorld: true);
        var at = point.Position;
        var z = SnapToColumn(at.Z);
        if (Host!.Physics.CheckSphere(new Vector3(at.X, at.Y, z), CRPlayerController.BlockRadius, BlockingMask)) z -= 2;
        point.Position = new Vector3(at.X, at.Y, z);
    }

    /// <summary>The nearest whole number if odd, else the odd one above it.</summary>
    public static float SnapToColumn(float z)
    {
        var a = (int)MathF.Round(z);
        return a % 2 != 0 ? a : a + 1;
    }
}

/// <summary>A trunk dips a little when the character lands on it.</summary>
public class CR_TrunkStepAnimation : Component
{
    public Transform? model;
    public const float Dip = -0.2f;
    public const float DipSeconds = 0.2f;

    private float? _restY;
    private Tween? _dip;

    // Made when the trunk starts (while the scene loads, for the pool's trunks) and held until the first landing.
    protected override void Start()
    {
        if (model == null || _dip != null) return;
        _restY ??= model.LocalPosition.Y;
        _dip = model.TweenLocalMoveY(_restY.Value + Dip, DipSeconds).SetLoops(2, LoopType.Yoyo).SetTarget(model);
        _dip.Pause();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (model == null || !collision.GameObject.CompareTag("Player")) return;
        // A dip cut short by the next one starts again from the trunk's resting height.
        _restY ??= model.LocalPosition.Y;
        Host?.Tweens.Kill(model);
        var local = model.LocalPosition;
        model.LocalPosition = new Vector3(local.X, _restY.Value, local.Z);
        // Made at the first dip and restarted: a trunk is stepped on all game long.
        if (_dip == null) _dip = model.TweenLocalMoveY(_restY.Value + Dip, DipSeconds).SetLoops(2, LoopType.Yoyo).SetTarget(model);
        else _dip.Restart();
    }

    // A trunk going back to the pool mid-dip comes out again at its resting height.
    protected override void OnDisable()
    {
        if (model == null || _restY is not { } rest) return;
        Host?.Tweens.Kill(model);
        var local = model.LocalPosition;
        model.LocalPosition = new Vector3(local.X, rest, local.Z);
    }
}

/// <summary>
/// A swipe anywhere on the game screen hops once its way (up the screen is forward), as a direction button pressed
/// for one frame would.
/// </summary>
public class CR_SwipeArea : Component, IPointerHandler
{
    public CR_GameController? round;
    /// <summary>Shorter drags than this (window pixels) are taps, not swipes.</summary>
    public float MinDistance = 40f;

    private readonly WaitForEndOfFrame _frame = WaitForEndOfFrame.Instance;

    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }
    public void OnPointerClick(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e)
    {
        var d = e.Position - e.PressPosition;
        if (d.Length() < MinDistance || round == null) return;
        // Window y grows downwards.
        round.pressButton(DirectionOf(d));
        StartCoroutine(Release());
    }

    private IEnumerator<object?> Release()
    {
        yield return null;
        yield return _frame;
        CR_EventController.executeResetPressButton();
    }

    /// <summary>The direction button of a drag in window pixels: 1 up, 2 down, 3 left, 4 right.</summary>
    public static int DirectionOf(Vector2 drag) =>
        MathF.Abs(drag.Y) >= MathF.Abs(drag.X) ? (drag.Y < 0 ? 1 : 2) : (drag.X < 0 ? 3 : 4);
}
