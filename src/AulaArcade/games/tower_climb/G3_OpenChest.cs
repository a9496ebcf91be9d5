using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>The treasure chest at the top: its lid swings open, coins burst out, and the level ends.</summary>
public class G3_OpenChest : Component
{
    public Transform? ChestLid;
    public GameObject? CoinEffect;
    public const float LidSeconds = 1f;
    public const float LidDegrees = 90f;

    public bool Opened { get; private set; }

    public void OpenChest()
    {
        Log.Info("Entre " + (ChestLid?.Name ?? ""));
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_ChestOpen);
        if (ChestLid == null)
        {
            ShowCoinEffect();
            return;
        }
        ChestLid.TweenRotateAround(ChestLid.Up, LidDegrees, LidSeconds).OnComplete(ShowCoinEffect);
    }

    public void ShowCoinEffect()
    {
        Opened = true;
        if (CoinEffect != null)
        {
            var burst = Instantiate(CoinEffect, CoinEffect.Transform.Position, Rotation3.Euler(270, 0, 0));
            burst.SetActive(true);
            foreach (var ps in burst.GetComponentsInChildren<ParticleSystem>()) ps.Play();
        }
        AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G3_CoinsParticle);
        var score = FindObjectOfType<G3_ScoreManager>();
        if (score == null) Log.Info("Could not find score manager for level completed");
        else score.SetLevelCompleted();
    }
}

/// <summary>A row of moving coins: they start their sweep one after another, <see cref="WaitSeconds"/> apart.</summary>
public class G3_CoinMovementController : Component
{
    public List<G3_CoinMovement> Coins = new();
    public int index;
    public float WaitSeconds = 0.3f;

    // The next coin's start, by game time: counted here rather than by a routine, which would be made for each coin.
    private double _nextAt = double.PositiveInfinity;

    protected override void Start() => MoveCoins();

    public void MoveCoins()
    {
        _nextAt = double.PositiveInfinity;
        if (index >= Coins.Count) return;
        Coins[index].MoveCoin();
        index++;
        _nextAt = Time.TimeExact + WaitSeconds;
    }

    protected override void Update()
    {
        if (Time.TimeExact >= _nextAt) MoveCoins();
    }
}

/// <summary>A coin: it spins about the world's up axis without end, and when told, sweeps to x −3 and back.</summary>
public class G3_CoinMovement : Component
{
    public float RotationTime = 2f;
    public const float SweepX = -3f, SweepSeconds = 1.5f;

    protected override void Update()
    {
        if (RotationTime > 0f) Transform.RotateAround(Vector3.UnitY, 360f * Time.DeltaTime / RotationTime);
    }

    // Made with the coin and stopped: the row starts it a moment later, during play.
    private Tween? _sweep;

    protected override void Start() => MakeSweep();

    private void MakeSweep()
    {
        if (_sweep == null && Host != null) _sweep = Transform.TweenMoveX(SweepX, SweepSeconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).Stopped();
    }

    public void MoveCoin()
    {
        if (Host == null) return;
        MakeSweep();
        _sweep!.Restart();
    }
}

/// <summary>The pause of the climb: the whole game's time stops while the panel is open.</summary>
public class G3_PauseController : Component
{
    public G3_PlayerController? playerController;

    public void PauseGame(bool on)
    {
        if (playerController == null || playerController.IsDestroyed) playerController = FindObjectOfType<G3_PlayerController>();
        if (playerController == null) return;
        if (on)
        {
            playerController.InPause = true;
            Time.TimeScale = 0f;
            AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.PauseIn);
            Log.Info("paused game");
        }
        else
        {
            playerController.InPause = false;
            Time.TimeScale = 1f;
            AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.PauseOut);
            Log.Info("unpaused game");
        }
    }

    public void PressButton() => AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.Button);
}
