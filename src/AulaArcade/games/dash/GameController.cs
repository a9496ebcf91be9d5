using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Dash;

/// <summary>
/// Game 1's round controller: builds the whole course along +z once when the scene starts, creates the chosen
/// character, and respawns it at the last checkpoint two seconds after a crash.
/// </summary>
public class GameController : Component, IQuestionCount
{
    public int NumberOfQuestions;
    public GameObject? ObstaclePlatform;
    public GameObject? FinalPlatform;
    public GameObject? ParedMeta;
    public GameObject? FinalLogo;
    public GameObject? QuestionLogo;
    public GameObject? NoQuestionCollider;
    public GameObject? Isla;
    public GameObject? FinishLineCollider;
    public float LastPlatformPositionZ;
    public List<GameObject> ObstaclesOriginals = new();
    public List<GameObject> ObstaclesRemaining = new();
    public GameObject? PlayerGirl;
    public GameObject? PlayerBoy;
    public bool WentThroughTutorial;
    public const int OBS_PER_QUESTION = 3;

    /// <summary>Length of one floor piece; platform centres lie this far apart.</summary>
    public const float PlatformSpacing = 30f;
    public const float RespawnDelay = 2f;

    private static readonly Quaternion FloorRotation = Rotation3.Euler(270, 0, 0);

    public int NumberOfQuestionsInGame => NumberOfQuestions;

    /// <summary>Parent of everything the course builder places, so the scene tree stays readable.</summary>
    public Transform? CourseRoot { get; private set; }

    protected override void Start()
    {
        // A new round is not finished, whatever the last one in this run left in the class-wide flag; the
        // character clears it too, but the panels and the pause read it before a character exists.
        PlayerController.GameOver = false;
        Services.Preferences.SetInt(StoredKeys.GameSelected, GameCatalog.Dash);
        FillRemainingList();
        CreatePlatforms();
        CreateCharacter(0);
        _respawnDue ??= new WaitUntil(RespawnIsDue);
        StartCoroutine(Respawns());
    }

    public void DoDashCharacter() => FindObjectOfType<PlayerController>()?.DoDash();

    /// <summary>The character comes back <see cref="RespawnDelay"/> seconds of game time after each crash.</summary>
    public void DoCrashEvent()
    {
        Log.Info("Entered the enumerator");
        _crashesAt.Add(Time.TimeExact + RespawnDelay);
    }

    // Crashes waiting for their respawn, and one routine that serves them all: a routine per crash would allocate.
    private readonly List<double> _crashesAt = new(8);
    private WaitUntil? _respawnDue;

    private bool RespawnIsDue() => _crashesAt.Count > 0 && Time.TimeExact >= _crashesAt[0];

    private IEnumerator<object?> Respawns()
    {
        while (true)
        {
            yield return _respawnDue;
            // Resumed where a wait of the same length begun at the crash would resume.
            while (RespawnIsDue())
            {
                _crashesAt.RemoveAt(0);
                RespawnCharacter();
            }
        }
    }

    public void UpdateLastPlatformPassed(float positionZ) => LastPlatformPositionZ = positionZ;

    /// <summary>Creates the chosen character and returns it (null when "isBoy" names none).</summary>
    public GameObject? CreateCharacter(float positionInZ)
    {
        var isBoy = Services.Preferences.GetInt(StoredKeys.IsBoy, 0);
        var template = isBoy switch
        {
            0 => PlayerGirl,
            1 => PlayerBoy,
            _ => null,
        };
        if (isBoy is not (0 or 1))
        {
            Log.Info("Problem with Int isBoy in Preferences");
            return null;
        }
        if (template == null) return null;
        return Instantiate(template, new Vector3(0, 0, positionInZ), Quaternion.Identity);
    }

    public void CreateRandomObstacle(float positionInZ)
    {
        if (ObstaclesRemaining.Count == 0) ObstaclesRemaining.AddRange(ObstaclesOriginals);
        if (ObstaclesRemaining.Count == 0) return;
        var index = Random.Range(0, ObstaclesRemaining.Count);
        var template = ObstaclesRemaining[index];
        var controller = template.GetComponent<ObstacleController>();
        var offset = controller?.PositionInPlatform ?? Vector3.Zero;
        var rotation = Rotation3.Euler(controller?.SpawnRotation ?? Vector3.Zero);
        Instantiate(template, new Vector3(0, 0, positionInZ) + offset, rotation, CourseRoot);
        ObstaclesRemaining.RemoveAt(index);
    }

    public void FillRemainingList() => ObstaclesRemaining = new List<GameObject>(ObstaclesOriginals);

    public void CreatePlatforms()
    {
        CourseRoot ??= CreateObject("Course").Transform;
        var n = Math.Max(0, NumberOfQuestions);
        var obstacles = OBS_PER_QUESTION * n + 1;

        for (var i = 0; i <= obstacles; i++)
            Place(ObstaclePlatform, new Vector3(0, -2, PlatformSpacing * i - 15), FloorRotation);

        for (var j = 0; j < obstacles; j++)
        {
            // Drawn in the order x, y, yaw; even islands to the left, odd ones to the right.
            var left = j % 2 == 0;
            var x = left ? Random.Range(-20f, -18f) : Random.Range(18f, 20f);
            var y = left ? Random.Range(-1.6f, -1.2f) : Random.Range(-4f, -1.2f);
            var yaw = left ? Random.Range(60f, 120f) : Random.Range(-120f, -60f);
            Place(Isla, new Vector3(x, y, PlatformSpacing * j), Rotation3.Euler(0, yaw, 0));
        }

        for (var k = 1; k <= n; k++)
            Place(QuestionLogo, new Vector3(0, -1.1f, 90 * k), Rotation3.Euler(270, 0, 180));

        for (var k = 0; k < n; k++)
        {
            Place(NoQuestionCollider, new Vector3(0, 0.5f, 90 * k + 30), Quaternion.Identity);
            Place(NoQuestionCollider, new Vector3(0, 0.5f, 90 * k + 60), Quaternion.Identity);
        }

        var end = 90f * n;
        Place(FinalPlatform, new Vector3(0, -2, end + 37.5f), FloorRotation);
        Place(FinishLineCollider, new Vector3(0, 0, end + 30), Quaternion.Identity);
        Place(ParedMeta, new Vector3(0, -1, end + 50), FloorRotation);
        Place(FinalLogo, new Vector3(-0.3f, 1.75f, end + 40), Rotation3.Euler(0, 180, 0));

        for (var m = 0; m < obstacles; m++) CreateRandomObstacle(15 + PlatformSpacing * m);
    }

    private void Place(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (template != null) Instantiate(template, position, rotation, CourseRoot);
    }

    public void EnableAllObstacleColliders()
    {
        Host!.FindObjectsOfType(_removers);
        foreach (var remover in _removers) remover.EnableObstacleColliders();
        _removers.Clear();
    }

    // Sized for a course's obstacles, so a respawn does not grow it.
    private readonly List<ObstacleColliderRemover> _removers = new(128);

    public void DeletePlayerCharacter()
    {
        var player = Host!.FindWithTag("Player");
        if (player == null)
        {
            Log.Info("Failed to destroy player");
            return;
        }
        Destroy(player);
    }

    public void TurnOffCameraFollow()
    {
        var follow = FindObjectOfType<CameraFollow>();
        if (follow != null) follow.HasCharacterRef = false;
    }

    private void RespawnCharacter()
    {
        TurnOffCameraFollow();
        EnableAllObstacleColliders();
        // The character is reset in place rather than made again (a new copy is about 100 KB); it stands as a new one would.
        var player = FindObjectOfType<PlayerController>(includeInactive: true);
        GameObject? character;
        if (player != null && player.Host != null)
        {
            player.Respawn(LastPlatformPositionZ);
            character = player.GameObject;
        }
        else
        {
            DeletePlayerCharacter();
            character = CreateCharacter(LastPlatformPositionZ);
        }
        if (character != null) FindObjectOfType<Game1Feedback>()?.Respawned(character);
    }
}
