using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Game 6's character hops cell by cell on a 2-unit grid: forward and back along x, left and right along z. A hop
/// aims the player point one cell ahead; the character glides to it while jumping. Blocked cells refuse the hop;
/// a hop needs the character on its point and on the ground again. Every hop onto new ground forward scores.
/// </summary>
public class CRPlayerController : Component
{
    public float MovementSpeed = 6f;
    public Transform? PlayerPoint;
    public int StopMovementObjects;
    /// <summary>The character's model: turned towards the hop and squashed while hopping.</summary>
    public Transform? Player;
    public Vector3 PlayerPosition;
    public bool _CanPlay = true;
    public float _Horizontal, _Vertical;
    public bool SendResult;
    public bool GameOver;
    public bool _pressUpButtton, _pressDownButtton, _pressLeftButtton, _pressRigthButtton;
    public bool _CanMove = true;

    public const float CellSize = 2f;
    public const float BlockRadius = 0.3f;
    public const float HopHeight = 1f;
    public const float HopHalfSeconds = 0.2f;
    public const float SquashScale = 0.7f;
    public const float SquashHalfSeconds = 0.1f;
    public const float StepSoundDelay = 0.3f;
    public const float TurnSeconds = 0.01f;

    /// <summary>
    /// Closer than this the character stands on its point. Riding a trunk, both are children of it and their world
    /// positions come out of its matrix, so "exactly equal" would miss by a rounding error.
    /// </summary>
    public const float OnPointDistance = 1e-3f;

    private static readonly Key[] HopKeys = [Key.Right, Key.Up, Key.Down, Key.Left, Key.A, Key.S, Key.D, Key.W];
    // Made once: a hop is many times a minute.
    private Action? _landed;
    private Func<float>? _squash;
    private Action<float>? _setSquash;
    private Func<float>? _height;
    private Action<float>? _setHeight;
    // The hop's tweens, made once and restarted; a hop begun while one still runs gets another, as it always did.
    private readonly List<Tween> _rises = new(2), _squashes = new(2);
    // One turn per facing (right, left, forward, back), restarted.
    private readonly Tween?[] _turns = new Tween?[4];
    /// <summary>Game time left until the hop's footstep; negative when none is due.</summary>
    private float _stepIn = -1f;
    private Rigidbody? _body;

    /// <summary>Hops accepted so far (the bot and the tests count them).</summary>
    public int Hops { get; private set; }

    protected override void Start()
    {
        _CanPlay = false;
        _body = GetComponent<Rigidbody>();
        CR_EventController.OnPlay += SetPlayPlayer;
        CR_EventController.OnStop += SetStopPlayer;
        CR_EventController.OnResetPressButton += ResetPressButton;
        PlayerPosition = Transform.Position;
        PlayerPoint?.SetParent(null, keepWorld: true);
        GameOver = false;
        ResetPressButton();
        // A turn each way, made now and waiting (killed): a first turn some way late in play makes nothing.
        if (Player != null)
            for (var facing = 0; facing < _turns.Length; facing++)
                if (_turns[facing] == null)
                {
                    var turn = Player.TweenLocalRotate(new Vector3(-90, FacingY[facing], 0), TurnSeconds).SetTarget(Player);
                    turn.Kill();
                    _turns[facing] = turn;
                }
        // The hop's rise and squash too: the first hop comes in play.
        if (_rises.Count == 0) _rises.Add(Rise().Stopped());
        if (Player != null && _squashes.Count == 0) _squashes.Add(Squash().Stopped());
    }

    // The model's y turn of each facing, in the order of the turns kept.
    private static readonly float[] FacingY = [90f, -90f, 0f, -180f];

    protected override void OnDisable()
    {
        CR_EventController.OnPlay -= SetPlayPlayer;
        CR_EventController.OnStop -= SetStopPlayer;
        CR_EventController.OnResetPressButton -= ResetPressButton;
    }

    public void SetPlayPlayer() => _CanPlay = true;
    public void SetStopPlayer() => _CanPlay = false;

    public void ResetPressButton() => _pressUpButtton = _pressDownButtton = _pressLeftButtton = _pressRigthButtton = false;

    protected override void Update()
    {
        if (_stepIn >= 0f)
        {
            _stepIn -= Time.DeltaTime;
            if (_stepIn < 0f) CR_ZoneSounds.Instance?.PlayZoneStepSound();
        }
        if (GameOver && !SendResult)
        {
            SendResult = true;
            _CanPlay = false;
        }
        if (!_CanPlay || PlayerPoint == null) return;

        _Horizontal = Input.GetAxisRaw("Horizontal");
        _Vertical = Input.GetAxisRaw("Vertical");
        if (_pressUpButtton) _Vertical = 1;
        else if (_pressDownButtton) _Vertical = -1;
        else if (_pressLeftButtton) _Horizontal = -1;
        else if (_pressRigthButtton) _Horizontal = 1;

        var here = Transform.Position;
        var point = PlayerPoint.Position;
        var target = new Vector3(point.X, here.Y, point.Z);
        Transform.Position = CRCameraController.MoveTowards(here, target, MovementSpeed * Time.DeltaTime);

        if (!HopKeyDown() && !_pressUpButtton && !_pressDownButtton && !_pressLeftButtton && !_pressRigthButtton) return;
        if (Vector3.Distance(Transform.Position, target) > OnPointDistance || !_CanMove) return;

        Vector3 candidate;
        string axis;
        float value;
        if (MathF.Abs(_Vertical) == 1f)
        {
            candidate = point + new Vector3(CellSize * _Vertical, 0, 0);
            axis = "Vertical";
            value = _Vertical;
        }
        else if (MathF.Abs(_Horizontal) == 1f)
        {
            candidate = point + new Vector3(0, 0, -CellSize * _Horizontal);
            axis = "Horizontal";
            value = _Horizontal;
        }
        else return;

        if (Host!.Physics.CheckSphere(candidate, BlockRadius, StopMovementObjects)) return;

        PlayerPoint.Position = candidate;
        RotatePlayer(axis, value);
        Jump(value);
        _CanMove = false;
        Hops++;
    }

    private bool HopKeyDown()
    {
        foreach (var k in HopKeys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    protected override void OnCollisionEnter(Collision collision) => _CanMove = true;

    /// <summary>Right faces −z (y 90), left +z (−90), forward +x (0), back −x (−180); the model lies at −90 about x.</summary>
    public void RotatePlayer(string caseValue, float value)
    {
        if (Player == null) return;
        float y;
        switch (caseValue)
        {
            case "Horizontal": y = value == 1f ? 90f : -90f; break;
            case "Vertical": y = value == 1f ? 0f : -180f; break;
            default: return;
        }
        // Most hops go the way the model already faces: no turn to make.
        if (MathF.Abs(Quaternion.Dot(Player.LocalRotation, Rotation3.Euler(-90, y, 0))) > 0.99999f) return;
        var facing = y switch { 90f => 0, -90f => 1, 0f => 2, _ => 3 };
        if (_turns[facing] is { IsActive: false } turn) turn.Restart();
        else
        {
            var made = Player.TweenLocalRotate(new Vector3(-90, y, 0), TurnSeconds).SetTarget(Player);
            _turns[facing] ??= made;
        }
    }

    private static Tween? Idle(List<Tween> kept)
    {
        for (var i = 0; i < kept.Count; i++)
            if (!kept[i].IsActive) return kept[i];
        return null;
    }

    /// <summary>Up one unit and down again (0.4 s), a squash of the model, the hop sound, and a footstep 0.3 s in.</summary>
    public void Jump(float value)
    {
        // Gravity waits while the hop carries the character; it lands where it took off, on whatever is there now.
        if (_body != null)
        {
            _body.UseGravity = false;
            _body.Velocity = Vector3.Zero;
        }
        if (Idle(_rises) is { } rise) rise.Restart();
        else _rises.Add(Rise());
        if (Player != null)
        {
            if (Idle(_squashes) is { } squash) squash.Restart();
            else _squashes.Add(Squash());
        }
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_Move);
        // The footstep 0.3 s into the hop, on the ground it lands on.
        _stepIn = StepSoundDelay;
    }

    // The same as TweenMoveY, with the height's accessors made once instead of on every hop.
    private Tween Rise()
    {
        _height ??= () => Transform.Position.Y;
        _setHeight ??= y => Transform.Position = Transform.Position with { Y = y };
        return Host!.Tweens.To(_height, _setHeight, HopHeight, HopHalfSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo)
            .SetTarget(Transform).OnComplete(_landed ??= Landed);
    }

    private Tween Squash()
    {
        _squash ??= () => Player!.LocalScale.Z;
        _setSquash ??= z => Player!.LocalScale = new Vector3(Player.LocalScale.X, Player.LocalScale.Y, z);
        return Host!.Tweens.To(_squash, _setSquash, SquashScale, SquashHalfSeconds).SetLoops(2, LoopType.Yoyo).SetTarget(Player);
    }

    /// <summary>Cuts a hop short (a death moved the character): gravity and the model's shape come back at once.</summary>
    public void StopHop()
    {
        Host?.Tweens.Kill(Transform);
        if (Player != null)
        {
            Host?.Tweens.Kill(Player);
            Player.LocalScale = Vector3.One;
        }
        if (_body != null)
        {
            _body.UseGravity = true;
            _body.Velocity = Vector3.Zero;
        }
    }

    private void Landed()
    {
        if (_body != null) _body.UseGravity = true;
        CalculateMoveToAddPoint();
    }

    /// <summary>Only new ground forward scores: at least one unit beyond where points were last given.</summary>
    public void CalculateMoveToAddPoint()
    {
        var advance = (int)MathF.Round(Transform.Position.X - PlayerPosition.X);
        if (advance < 1) return;
        PlayerPosition = Transform.Position;
        AddPopints();
    }

    public void AddPopints() => CR_ScoreController.Instance?.IncrementScoreGame();
}
