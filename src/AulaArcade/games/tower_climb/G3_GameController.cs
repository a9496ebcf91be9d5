using System.Globalization;
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// Game 3's round controller: builds the whole tower along +y once when the scene starts (foot, one stretch of
/// sections per question with its ring, the top with the chest), creates the chosen ball, and offers the few
/// operations the player needs (tower height, save platforms, the chest). Every piece is a copy of a template set
/// by the scene, placed unturned with its pivot at the bottom of the piece.
/// </summary>
public class G3_GameController : Component, IQuestionCount
{
    public GameObject? BaseCube;
    public GameObject? MetalCube1;
    public GameObject? MetalCube2;
    public GameObject? MetalCube3;
    public GameObject? SeparatedCube;
    public GameObject? Ring;
    /// <summary>The end ring's template; once the tower is built, the placed ring.</summary>
    public GameObject? FinalRing;
    public GameObject? BlackDot;
    public GameObject? BallStick;
    public G3_MovePlataform? SavePlataform;
    public GameObject? QuestionCube;
    public GameObject? TowerBase;
    public GameObject? BullEye;
    public GameObject? FinalPlataform;
    public GameObject? StaticCoins;
    public GameObject? MovingCoins;
    /// <summary>The chest's template; once the tower is built, the placed chest.</summary>
    public GameObject? TresureChest;
    /// <summary>The end curve's template (four control points as children); once built, the placed curve.</summary>
    public GameObject? EndRoute;
    public GameObject? KorvaniPartition;
    public List<GameObject> Players = new();
    public int NumQuestions;
    public float initialPosition = -10f;
    public int numPlataforms = 4;
    public bool separatedCubes;
    public bool placeCoins;

    public const float POSITION_IN_Z = 17f;
    public const float SectionHeight = 40f;
    public const float QuestionSectionHeight = 8f;
    public const float RingAboveSection = 5f;
    public const float StartPlatformZ = 1.5f;
    public const float ChestZ = 20f;
    public const float PartitionZ = 25f;
    public const float TopAboveLastSection = 46f;

    public int NumberOfQuestionsInGame => NumQuestions;

    /// <summary>Parent of everything the builder places, so the scene tree stays readable.</summary>
    public Transform? TowerRoot { get; private set; }

    protected override void Start()
    {
        Services.Preferences.SetInt(StoredKeys.GameSelected, 2);
        CreateInidialModuel();
        CreateWorld();
        CreateFinalModule();
        // A ring caught leaves a platform under it: one for each question, made now rather than at the ring.
        if (SavePlataform != null) Host!.Pool.Prepare(SavePlataform.GameObject, Math.Clamp(NumQuestions, 0, 1024));
        // The tower's list of parts has room for those platforms and the marks of the poles, placed in it during play.
        TowerRoot?.ReserveChildren(Math.Clamp(NumQuestions, 0, 1024) + G3_PlayerController.PreparedHitDots);
        CreateCharacter();
    }

    // ---------------------------------------------------------------- course

    public void CreateInidialModuel()
    {
        var y = initialPosition;
        CreateBaseCube(y);
        CreateTowerBase(y);
        CreateSavePointCube(y, StartPlatformZ);
        initialPosition = y + SectionHeight;
    }

    public void CreateWorld()
    {
        for (var q = 0; q < NumQuestions; q++)
        {
            separatedCubes = false;
            for (var module = 0; module < numPlataforms; module++) CreateBaseModule(module);
            var y = initialPosition;
            CreateRing(y + RingAboveSection);
            CreateQuestionCube(y);
            placeCoins = false;
            initialPosition = y + QuestionSectionHeight;
        }
    }

    public void CreateFinalModule()
    {
        var y = initialPosition;
        CreateBaseCube(y);
        CreateFinalPlatafom(y + SectionHeight);
        var top = y + TopAboveLastSection;
        CreateTresureChest(top);
        CreateKorvaniPartition(top);
        CreateFinalRing(top);
        CreateEndRoute(top);
        initialPosition = top;

        var ui = FindObjectOfType<G3_MainUI_Manager>(includeInactive: true);
        if (ui == null) Log.Info("could not find main ui manager for tower height");
        else ui.TowerHeight = GetTowerHigh();
    }

    /// <summary>One 40-high section of a stretch: its kind, its coins, and its plates or targets.</summary>
    public void CreateBaseModule(int module)
    {
        var y = initialPosition;
        var kind = Random.Range(0, separatedCubes ? 2 : 3);
        var separated = kind == 2;
        if (separated)
        {
            CreateSeparatedCube(y);
            separatedCubes = true;
        }
        else CreateBaseCube(y);

        if (module != 0)
        {
            var last = module == numPlataforms - 1;
            if (last && !placeCoins) CreateCoins(y);
            else if (Random.Range(0, 2) == 1) CreateCoins(y);
        }

        if (!separated)
        {
            if (Random.Range(0, 2) == 1)
            {
                switch (Random.Range(0, 3))
                {
                    case 0:
                        CreateMetalCubeType1(y);
                        CreateTargets(y, 0);
                        break;
                    case 1:
                        CreateMetalCubeType2(y);
                        CreateTargets(y, 1);
                        break;
                    default:
                        CreateMetalCubeType3(y);
                        CreateTargets(y, 2);
                        break;
                }
            }
            else if (Random.Range(0, 2) == 1) CreateBullEye(y + 10f);
        }
        initialPosition = y + SectionHeight;
    }

    public void CreateCoins(float positionInY)
    {
        placeCoins = true;
        if (Random.Range(0, 2) == 1) CreateStatiCoins(positionInY);
        else CreateMovingCoins(positionInY);
    }

    /// <summary>Targets beside a metal-plate layout, half of the time, where that layout leaves the face free.</summary>
    public void CreateTargets(float positionInY, int bullEyeCase)
    {
        if (Random.Range(0, 2) != 1) return;
        switch (bullEyeCase)
        {
            case 0:
                CreateBullEye(positionInY);
                break;
            case 1:
                CreateBullEye(positionInY + 10.5f);
                break;
            case 2:
                CreateBullEye(positionInY + 5.5f);
                CreateBullEye(positionInY + 17.5f);
                break;
        }
    }

    // ---------------------------------------------------------------- placers

    public GameObject? CreateBaseCube(float y) => Place(BaseCube, y);
    public GameObject? CreateTowerBase(float y) => Place(TowerBase, y);
    public GameObject? CreateSeparatedCube(float y) => Place(SeparatedCube, y);
    public GameObject? CreateMetalCubeType1(float y) => Place(MetalCube1, y);
    public GameObject? CreateMetalCubeType2(float y) => Place(MetalCube2, y);
    public GameObject? CreateMetalCubeType3(float y) => Place(MetalCube3, y);
    public GameObject? CreateBullEye(float y) => Place(BullEye, y);
    public GameObject? CreateStatiCoins(float y) => Place(StaticCoins, y);
    public GameObject? CreateMovingCoins(float y) => Place(MovingCoins, y);
    public GameObject? CreateRing(float y) => Place(Ring, y);
    public GameObject? CreateQuestionCube(float y) => Place(QuestionCube, y);
    public GameObject? CreateFinalPlatafom(float y) => Place(FinalPlataform, y);
    public GameObject? CreateBlackDot(float y) => Place(BlackDot, y);
    public GameObject? CreateBallStick(float y) => Place(BallStick, y);

    public GameObject? CreateFinalRing(float y)
    {
        var placed = Place(FinalRing, y);
        if (placed != null) FinalRing = placed;
        return placed;
    }

    public GameObject? CreateEndRoute(float y)
    {
        var placed = Place(EndRoute, y);
        if (placed != null) EndRoute = placed;
        return placed;
    }

    public GameObject? CreateTresureChest(float y)
    {
        var placed = Place(TresureChest, y, ChestZ);
        if (placed != null) TresureChest = placed;
        return placed;
    }

    public GameObject? CreateKorvaniPartition(float y) => Place(KorvaniPartition, y, PartitionZ);

    public GameObject? CreateSavePointCube(float positionInY, float PositionInZ)
    {
        if (SavePlataform == null || Host == null) return null;
        TowerRoot ??= CreateObject("Tower").Transform;
        return Host.Pool.Take(SavePlataform.GameObject, new Vector3(0, positionInY, PositionInZ), Quaternion.Identity, TowerRoot);
    }

    private GameObject? Place(GameObject? template, float y, float z = POSITION_IN_Z)
    {
        if (template == null) return null;
        TowerRoot ??= CreateObject("Tower").Transform;
        return Instantiate(template, new Vector3(0, y, z), Quaternion.Identity, TowerRoot);
    }

    // ---------------------------------------------------------------- player and end

    public void CreateCharacter()
    {
        var ball = Services.Preferences.GetInt(StoredKeys.Game3PlayerBall, 0);
        if (ball is < 0 or > 5)
        {
            Log.Info("Problem with Int game-3:player-ball in Preferences");
            return;
        }
        if (ball >= Players.Count || Players[ball] == null)
        {
            Log.Info("No ball template for game-3:player-ball " + ball.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Instantiate(Players[ball], Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>The y of the placed end ring: how high the climb goes.</summary>
    public float GetTowerHigh() => FinalRing != null && FinalRing.IsLive ? FinalRing.Transform.Position.Y : initialPosition;

    public void OpenChest()
    {
        var chest = TresureChest != null && TresureChest.IsLive ? TresureChest.GetComponentInChildren<G3_OpenChest>(includeInactive: true) : null;
        if (chest == null)
        {
            Log.Info("Could not find the treasure chest to open");
            return;
        }
        chest.OpenChest();
    }

    public void ShowQuestion(GameObject? ringToDestroy, float positionInY) => CreateSavePointCube(positionInY, StartPlatformZ);

    public void MoveSavePlatafom(float positionInZ) => SavePlataform?.MovePlataform(positionInZ);
}

/// <summary>A save platform in front of the tower: a falling ball that lands on it is thrown back up.</summary>
public class G3_MovePlataform : Component
{
    public const float MoveSeconds = 1f;

    public void MovePlataform(float PositionInZ)
    {
        if (Host == null) return;
        Transform.TweenMoveZ(PositionInZ, MoveSeconds);
    }
}
