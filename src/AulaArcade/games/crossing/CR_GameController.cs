using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Game 6's round: counts checkpoints (a question at the fourth, then at every third) and deaths (three without a
/// new checkpoint slow the traffic once), changes the traffic's speed after answers and deaths, and starts play.
/// </summary>
public class CR_GameController : Component
{
    public int CountCheckpoint;
    public bool _IsFirst = true;
    public int _Value;
    public QuestionUI_Handler? questionUI_Handler;
    public int _CountDeads;
    public bool _CanResetDeads = true;
    public CRPlayerController? _playerController;
    public CanvasGroup? ControlsMobile;
    /// <summary>Show the on-screen direction buttons on a computer too (they always show on phones).</summary>
    public bool ControlsOnDesktop;

    public const int FirstQuestionAt = 4;
    public const int QuestionEvery = 3;
    public const int DeathsToSlowDown = 3;
    public const float Faster = 0.9f;
    public const float Slower = 1.1f;

    /// <summary>Questions asked so far.</summary>
    public int QuestionsAsked { get; private set; }

    protected override void Start()
    {
        Services.Preferences.SetInt(StoredKeys.GameSelected, 3);
        CR_EventController.OnAddCountCheckPoint += AddCountCheckPoint;
        CR_EventController.OnDamage += IncrementDeads;
        CR_EventController.OnEndEvent += HideControls;
        AudioController.GetInstance().PlayMusic(AudioController.MusicEnum.Gameplay);
    }

    protected override void OnDisable()
    {
        CR_EventController.OnAddCountCheckPoint -= AddCountCheckPoint;
        CR_EventController.OnDamage -= IncrementDeads;
        CR_EventController.OnEndEvent -= HideControls;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.U)) IncrementVelocity(false);
        if (Input.GetKeyDown(Key.O)) DecrementVelocity(false);

        _Value = _IsFirst ? FirstQuestionAt : QuestionEvery;
        if (CountCheckpoint == _Value)
        {
            _IsFirst = false;
            CountCheckpoint = 0;
            ExecuteQuestion();
        }
        if (_CountDeads == DeathsToSlowDown && _CanResetDeads)
        {
            DecrementVelocity(true);
            _CanResetDeads = false;
        }
    }

    /// <summary>The play control: play starts, and the on-screen direction buttons show on a phone.</summary>
    public void PlayerPlay()
    {
        CR_EventController.playerPlay();
        var phone = Services.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
        if (phone || ControlsOnDesktop) SetControls(true);
    }

    public void PlayerStop() => CR_EventController.playerStop();

    public void HideControls() => SetControls(false);

    private void SetControls(bool visible)
    {
        if (ControlsMobile == null) return;
        ControlsMobile.Interactable = visible;
        ControlsMobile.Alpha = visible ? 1f : 0f;
        ControlsMobile.BlocksRaycasts = visible;
    }

    /// <summary>A new checkpoint: one more towards the question; after three or more deaths the traffic speeds up again.</summary>
    public void AddCountCheckPoint()
    {
        CountCheckpoint++;
        if (_CountDeads >= DeathsToSlowDown) IncrementVelocity(true);
        _CountDeads = 0;
        _CanResetDeads = true;
    }

    public void IncrementDeads() => _CountDeads++;

    public void ResetDeads()
    {
        _CountDeads = 0;
        _CanResetDeads = true;
    }

    /// <summary>The course grows by a stretch, the question opens, the player stops.</summary>
    public void ExecuteQuestion()
    {
        QuestionsAsked++;
        CR_EventController.executeQuestion();
        TurnOnQuestionUI();
        CR_EventController.playerStop();
    }

    public void TurnOnQuestionUI()
    {
        questionUI_Handler ??= FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        questionUI_Handler?.ShowUI();
    }

    /// <summary>Faster traffic on every lane: 90 % of the current crossing time after deaths, else of the lane's first.</summary>
    public void IncrementVelocity(bool playerDies)
    {
        if (Host is null) return;
        var lanes = CR_ObjectGeneratorController.LiveIn(Host);
        for (var i = 0; i < lanes.Count; i++) lanes[i].IncrementVelocity(playerDies);
    }

    /// <summary>Slower traffic on every lane: 110 % of the current crossing time after deaths, else of the lane's first.</summary>
    public void DecrementVelocity(bool playerDies)
    {
        if (Host is null) return;
        var lanes = CR_ObjectGeneratorController.LiveIn(Host);
        for (var i = 0; i < lanes.Count; i++) lanes[i].DecrementVelocity(playerDies);
    }

    /// <summary>A held on-screen direction: 1 up, 2 down, 3 left, 4 right.</summary>
    public void pressButton(int value)
    {
        _playerController ??= FindObjectOfType<CRPlayerController>();
        if (_playerController == null) return;
        switch (value)
        {
            case 1: _playerController._pressUpButtton = true; break;
            case 2: _playerController._pressDownButtton = true; break;
            case 3: _playerController._pressLeftButtton = true; break;
            case 4: _playerController._pressRigthButtton = true; break;
        }
    }

    // Bound to the four on-screen buttons (an event binds methods without arguments).
    public void PressUp() => pressButton(1);
    public void PressDown() => pressButton(2);
    public void PressLeft() => pressButton(3);
    public void PressRight() => pressButton(4);
}
