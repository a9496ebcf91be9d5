using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.CountryRunner;

/// <summary>A lane of the street, and the player's lane.</summary>
public enum SIDE { Left = 0, Mid = 1, Right = 2 }

/// <summary>
/// Game 2's round controller: builds the street ahead of the runner one block at a time, each block a country with
/// its statue and posters, obstacle rows and a question place at its end; after the last question place comes the
/// airport. Two blocks stand before the run starts, and every next-block trigger the runner touches adds one more.
/// Nothing built here moves. A piece the camera has left behind goes back to the scene's pool and is placed again,
/// as a new copy would be, when the street asks for its template; the pool holds enough of every piece for the
/// blocks that can stand at once, made while the scene is built, so the street grows without making any.
/// A block asked for during the run is drawn at once (every random choice, so the street of a seed stays the same)
/// and then placed a piece a frame, far ahead of the runner, after its country's house fronts are painted one a
/// frame: placing a whole block in one frame took longer than a frame has.
/// </summary>
public class Game2_GameController : Component, IQuestionCount
{
    public enum Country { UK = 0, USA = 1, France = 2, Brazil = 3, Colombia = 4, Germany = 5 }

    public GameObject? AirportPlataform;
    public GameObject? QuestionCollider;
    public GameObject? QuestionPlataform;
    public GameObject? BaseBuildingMorvesta;
    public GameObject? BaseBuilding;
    public GameObject? TallBuildings;
    public GameObject? Awnings;
    public GameObject? BaseBushes;
    public GameObject? MorvestaBushes;
    public GameObject? PosterMorvesta;
    public GameObject? PosterBrazil, PosterUSA, PosterParis, PosterUK, PosterCol, PosterGermany;
    public GameObject? StatueBrazil, StatueUSA, StatueParis, StatueUK, StatueCol, StatueGermany;
    public GameObject? CreatePlataformCollider;
    public GameObject? AirportCollider;
    public GameObject? PlayerGirl;
    public GameObject? PlayerBoy;
    /// <summary>Pieces whose far end is behind this line (the removal volume behind the camera) go back to the pool.</summary>
    public Transform? PassedLine;

    public int numQuestions;
    public List<Country> originalCountries = new();
    public List<Country> remaningCountries = new();
    public int questionsPlaced;
    public int numOfBaseModules = 3;
    public float initialPosition;
    public bool airportPlaced;
    public const float POSITION_IN_Y = -2.195f;
    public Game2_ObstacleManager? obstacleManager;

    /// <summary>Section length, the distance from the last section to the question place, and from there to the next block.</summary>
    public const float SECTION_LENGTH = 30f;
    public const float QUESTION_PLACE_OFFSET = 21f;
    public const float AIRPORT_OFFSET = 35f;
    public const float AIRPORT_BLOCK_LENGTH = 70f;
    public const float TRIGGER_LIFT = 1.5f;

    public int NumberOfQuestionsInGame => numQuestions;

    /// <summary>The country of each block built, in order (the draws for the airport and later are not blocks).</summary>
    public List<Country> BlockCountries { get; } = new();

    private readonly List<float> _blockStarts = new();

    /// <summary>A piece of the street drawn but not yet placed.</summary>
    public readonly record struct StreetPiece(GameObject Template, Vector3 Position, Transform Parent);

    /// <summary>Pieces placed per frame while a block is being placed.</summary>
    public const int PIECES_PER_FRAME = 1;
    /// <summary>Once the runner comes this close to a drawn block, all of it is placed at once, whatever the frame rate.</summary>
    public const float PLACE_AT_ONCE_AHEAD = 60f;

    private readonly Queue<StreetPiece> _toPlace = new();
    private readonly Queue<(Country Country, int Variant)> _toPaint = new();
    private List<StreetPiece>? _drawing;
    // One block's pieces while it is drawn, kept for the next block.
    private readonly List<StreetPiece> _drawn = new();
    private float _waitingFrom = float.PositiveInfinity;
    private Transform? _runner;

    /// <summary>Blocks that stand at once: the one being passed, the next, and the one being placed.</summary>
    public const int BLOCKS_AT_ONCE = 3;
    /// <summary>Obstacle rows that stand at once: two blocks' and the airport's.</summary>
    public const int ROWS_AT_ONCE = 2 * Game2_ObstacleManager.ROWS_PER_BLOCK + 1;
    /// <summary>
    /// Row pieces that can stand at once: in a row the first and the third lane may both hold the same obstacle and
    /// coins, and a vehicle each (six kinds), and a row has one tram at most.
    /// </summary>
    public const int ROW_PIECES_AT_ONCE = (6 * 2 + 1) * ROWS_AT_ONCE;
    /// <summary>How far past its origin a row piece reaches (a parked bus is 7.5 long about its centre).</summary>
    public const float ROW_PIECE_REACH = 4f;

    private readonly record struct LivePiece(GameObject Piece, float End);

    private static readonly Vector3 WarmPlace = new(0, -1000f, -1000f);
    private readonly List<GameObject> _warming = new();
    private int _warmFrame;

    // Placed pieces from the pool, with the z where each ends.
    private readonly List<LivePiece> _live = new();

    /// <summary>Whether pieces of a drawn block are still to be placed.</summary>
    public bool StillBuilding => _toPlace.Count > 0 || _toPaint.Count > 0;

    /// <summary>The country of the block the street has at <paramref name="z"/>: the first one before it, the last one after.</summary>
    public Country CountryAt(float z)
    {
        if (BlockCountries.Count == 0) return Country.UK;
        var i = 0;
        while (i + 1 < _blockStarts.Count && _blockStarts[i + 1] <= z + 0.01f) i++;
        return BlockCountries[i];
    }

    /// <summary>Parent of everything the street builder places, so the scene tree stays readable.</summary>
    public Transform? StreetRoot { get; private set; }

    protected override void Start()
    {
        Services.Preferences.SetInt(StoredKeys.GameSelected, GameCatalog.CountryRunner);
        CountryArt.PaintAllInBackground(Log);
        _blockStarts.Capacity = BlockCountries.Capacity = Math.Clamp(numQuestions + 1, 0, 1024);
        CreateCountryList();
        FillRemainingCountryList();
        CreateWorldFirstTime();
        CreateWorld();
        // The street the run starts on stands before the first frame is shown.
        FinishBuilding();
        // After the first blocks, so these stand in the physics in the order placed, as the later ones will.
        PreparePieces();
        CreateCharacter(0);
    }

    protected override void Update()
    {
        // Started by now: the next frame's starts ran before this update.
        if (_warming.Count > 0 && Time.FrameCount > _warmFrame)
        {
            foreach (var copy in _warming)
                if (!copy.IsDestroyed) Host?.Pool.Return(copy);
            _warming.Clear();
        }
        ReturnPassed();
        if (_toPlace.Count == 0 && _toPaint.Count == 0) return;
        if (_runner == null || _runner.GameObject.IsDestroyed) _runner = FindObjectOfType<Game2_PlayerController>()?.Transform;
        if (_runner != null && _runner.Position.Z + PLACE_AT_ONCE_AHEAD > _waitingFrom)
        {
            FinishBuilding();
            return;
        }
        // The houses of a new country would paint its fronts when they start, all in one frame.
        if (_toPaint.TryDequeue(out var front))
        {
            CountryArt.Front(front.Country, front.Variant);
            return;
        }
        for (var placed = 0; placed < PIECES_PER_FRAME && _toPlace.Count > 0; placed++) PlaceNow(_toPlace.Dequeue());
        if (_toPlace.Count == 0) _waitingFrom = float.PositiveInfinity;
    }

    /// <summary>Places every drawn piece still waiting, in the order drawn.</summary>
    public void FinishBuilding()
    {
        _toPaint.Clear();
        while (_toPlace.Count > 0) PlaceNow(_toPlace.Dequeue());
        _waitingFrom = float.PositiveInfinity;
    }

    private void PlaceNow(StreetPiece piece)
    {
        if (piece.Parent.GameObject.IsDestroyed || Host == null) return;
        var copy = Host.Pool.TakeAsMade(piece.Template, piece.Position, Quaternion.Identity, piece.Parent);
        var reach = piece.Parent == StreetRoot ? PieceLength(piece.Template) : ROW_PIECE_REACH;
        _live.Add(new LivePiece(copy, piece.Position.Z + reach));
    }

    private float PieceLength(GameObject template) => template == AirportPlataform ? AIRPORT_BLOCK_LENGTH : SECTION_LENGTH;

    /// <summary>Placed pieces still in the street (tests).</summary>
    public int LivePieces => _live.Count;

    /// <summary>Puts back every piece that ends behind the passed line.</summary>
    public void ReturnPassed()
    {
        if (PassedLine == null || PassedLine.GameObject.IsDestroyed) return;
        var line = PassedLine.Position.Z;
        for (var i = _live.Count - 1; i >= 0; i--)
            if (_live[i].End < line || _live[i].Piece.IsDestroyed) ReturnAt(i);
    }

    /// <summary>
    /// The piece <paramref name="part"/> belongs to goes back to the pool now, if the street placed it; false for
    /// anything else.
    /// </summary>
    public bool ReturnPiece(GameObject part)
    {
        var t = part.Transform;
        var rows = Rows?.RowsRoot;
        while (t.Parent != null && t.Parent != StreetRoot && t.Parent != rows) t = t.Parent;
        if (t.Parent == null) return false;
        for (var i = 0; i < _live.Count; i++)
            if (_live[i].Piece == t.GameObject)
            {
                ReturnAt(i);
                return true;
            }
        return false;
    }

    private void ReturnAt(int i)
    {
        var piece = _live[i].Piece;
        _live[i] = _live[^1];
        _live.RemoveAt(_live.Count - 1);
        if (!piece.IsDestroyed) Host?.Pool.Return(piece);
    }

    /// <summary>
    /// Copies for the most of every piece that can stand at once, those placed counted: each block's most of a piece
    /// times the blocks at once (a country's statue and posters in two of them at most, where one cycle of countries
    /// meets the next), and the row pieces of two blocks' rows and the airport's.
    /// </summary>
    private void PreparePieces()
    {
        var pool = Host!.Pool;
        var streetMost = 0;
        var rowsMost = 0;
        void Prepare(GameObject? template, int most, bool street = false)
        {
            if (template == null) return;
            if (street) streetMost += most;
            else rowsMost += most;
            var placed = 0;
            foreach (var live in _live)
                if (live.Piece.GetComponent<PooledCopy>()?.Template == template) placed++;
            var wanted = Math.Max(0, most - placed);
            pool.Prepare(template, wanted);
            // Each copy stands for a frame far below and behind the street, so its Start runs then (its tweens and
            // lists made) and not when the street first places it. They stand one section apart, as a street does, so
            // the physics makes the cell lists such a stretch needs now; they wait for the street's new cells.
            for (var i = 0; i < wanted; i++)
                _warming.Add(pool.TakeAsMade(template, WarmPlace - new Vector3(0, 0, SECTION_LENGTH * _warming.Count), Quaternion.Identity));
            _warmFrame = Time.FrameCount;
        }
        void Street(GameObject? template, int perBlock, int blocks = BLOCKS_AT_ONCE) => Prepare(template, perBlock * blocks, street: true);
        Street(BaseBuilding, numOfBaseModules);
        Street(TallBuildings, numOfBaseModules + 1);
        Street(BaseBushes, numOfBaseModules);
        Street(Awnings, numOfBaseModules);
        Street(BaseBuildingMorvesta, 1);
        Street(PosterMorvesta, 1);
        Street(MorvestaBushes, 1);
        Street(QuestionPlataform, 1);
        Street(CreatePlataformCollider, 1);
        foreach (var poster in (GameObject?[])[PosterUK, PosterUSA, PosterParis, PosterBrazil, PosterCol, PosterGermany])
            Street(poster, numOfBaseModules + 1, blocks: 2);
        foreach (var statue in (GameObject?[])[StatueUK, StatueUSA, StatueParis, StatueBrazil, StatueCol, StatueGermany])
            Street(statue, 1, blocks: 2);
        Street(AirportPlataform, 1, blocks: 1);
        Street(AirportCollider, 1, blocks: 1);
        var rows = Rows;
        if (rows != null)
        {
            foreach (var template in (GameObject?[])[rows.SlideObstacle, rows.JumpObstacle, rows.JumpSlideObstacle, rows.JumpCoins, rows.SlideCoins, rows.Bus])
                Prepare(template, 2 * ROWS_AT_ONCE);
            Prepare(rows.Tram, ROWS_AT_ONCE);
        }
        // The street's and the rows' lists of parts, the list of placed pieces and a block's drawing have room for the
        // most that stand at once: the first block drawn and placed in play must not grow them.
        StreetRoot?.ReserveChildren(streetMost);
        rows?.RowsRoot?.ReserveChildren(rowsMost);
        _live.EnsureCapacity(streetMost + rowsMost);
        _drawn.EnsureCapacity(streetMost + rowsMost);
    }

    public void CreateCountryList()
    {
        originalCountries.Add(Country.UK);
        originalCountries.Add(Country.USA);
        originalCountries.Add(Country.France);
        originalCountries.Add(Country.Brazil);
        originalCountries.Add(Country.Colombia);
        originalCountries.Add(Country.Germany);
    }

    public void FillRemainingCountryList() => remaningCountries = new List<Country>(originalCountries);

    /// <summary>A country not drawn yet in this cycle; a new cycle of all six starts when none is left.</summary>
    public Country GetRandomCountry()
    {
        if (remaningCountries.Count == 0) remaningCountries.AddRange(originalCountries);
        if (remaningCountries.Count == 0) return Country.UK; // no countries configured at all
        var index = Random.Range(0, remaningCountries.Count);
        var country = remaningCountries[index];
        remaningCountries.RemoveAt(index);
        return country;
    }

    public void CreateWorldFirstTime() => CreateNext(first: true);

    /// <summary>Builds the next block: a country block while question places are missing, then the airport once, then nothing.</summary>
    public void CreateWorld() => CreateNext(first: false);

    private void CreateNext(bool first)
    {
        // Drawn now, placed over the next frames: the pieces go to a list instead of the scene.
        var drawing = _drawing = _drawn;
        drawing.Clear();
        if (Rows is { } rows) rows.Drawing = drawing;
        try
        {
            var country = GetRandomCountry();
            if (questionsPlaced < numQuestions)
            {
                for (var v = 0; v < CountryArt.Variants; v++) _toPaint.Enqueue((country, v));
                if (first) CreateFirstPlatformBlock(country);
                else CreatePlataformBlock(country);
            }
            else if (!airportPlaced) CreatePlataformAirport();
        }
        finally
        {
            _drawing = null;
            if (Rows is { } r) r.Drawing = null;
        }
        foreach (var piece in drawing)
        {
            _toPlace.Enqueue(piece);
            _waitingFrom = MathF.Min(_waitingFrom, piece.Position.Z);
        }
        drawing.Clear();
    }

    public void CreatePlataformBlock(Country country) => CreateCountryBlock(country, first: false);

    public void CreateFirstPlatformBlock(Country country) => CreateCountryBlock(country, first: true);

    private Game2_ObstacleManager? Rows => obstacleManager ??= FindObjectOfType<Game2_ObstacleManager>();

    private void CreateCountryBlock(Country country, bool first)
    {
        var rows = Rows;
        if (rows == null)
        {
            Log.Info("Could not find Obstacle Manager in creation of block");
            return;
        }
        var z0 = initialPosition;
        // Known before the pieces start, so each house takes the look of its country.
        _blockStarts.Add(z0);
        BlockCountries.Add(country);
        if (first) rows.CreateObstaclesForFirstModule(z0);
        else rows.CreateObstaclesForCompleteModule(z0);
        for (var k = 0; k < numOfBaseModules; k++) CreateBaseBlock(z0 + SECTION_LENGTH * k, country);
        var zu = z0 + SECTION_LENGTH * numOfBaseModules;
        CreateMorvestaBlock(zu, country);
        var zq = zu + QUESTION_PLACE_OFFSET;
        CreateQuestionPlataform(zq);
        CreateCollider(zq);
        initialPosition = zq + QUESTION_PLACE_OFFSET;
        questionsPlaced++;
    }

    public void CreatePlataformAirport()
    {
        var rows = Rows;
        if (rows == null)
        {
            Log.Info("Could not find Obstacle Manager in creation of airport block");
            return;
        }
        var z0 = initialPosition;
        rows.CreateObstaclesForAirportModule(z0);
        CreateBaseBuildingBlock(z0);
        if (Chance()) CreateTallBuildings(z0);
        if (Chance()) CreateBaseBushes(z0);
        if (Chance()) CreateAwnings(z0);
        CreateAirport(z0 + AIRPORT_OFFSET);
        initialPosition = z0 + AIRPORT_BLOCK_LENGTH;
    }

    // Every chance of one half is its own draw from {0, 1}, taken in the order the pieces are written.
    private bool Chance() => Random.Range(0, 2) == 1;

    public void CreateBaseBlock(float positionInZ, Country country)
    {
        CreateBaseBuildingBlock(positionInZ);
        if (Chance()) CreateTallBuildings(positionInZ);
        if (Chance()) CreateBaseBushes(positionInZ);
        if (Chance()) CreateAwnings(positionInZ);
        else if (Chance()) CreatePosters(positionInZ, country);
    }

    public void CreateMorvestaBlock(float positionInZ, Country country)
    {
        CreateMorvestaBuildingBlock(positionInZ);
        CreateStatue(positionInZ, country);
        if (Chance()) CreateMorvestaBushes(positionInZ);
        if (Chance()) CreateTallBuildings(positionInZ);
        CreatePosters(positionInZ, country);
    }

    public void CreateBaseBuildingBlock(float positionInZ) => Place(BaseBuilding, positionInZ);
    public void CreateTallBuildings(float positionInZ) => Place(TallBuildings, positionInZ);
    public void CreateBaseBushes(float positionInZ) => Place(BaseBushes, positionInZ);
    public void CreateMorvestaBushes(float positionInZ) => Place(MorvestaBushes, positionInZ);
    public void CreateAwnings(float positionInZ) => Place(Awnings, positionInZ);

    public void CreateMorvestaBuildingBlock(float positionInZ)
    {
        Place(BaseBuildingMorvesta, positionInZ);
        Place(PosterMorvesta, positionInZ);
    }

    public void CreatePosters(float positionInZ, Country country) => Place(country switch
    {
        Country.UK => PosterUK,
        Country.USA => PosterUSA,
        Country.France => PosterParis,
        Country.Brazil => PosterBrazil,
        Country.Colombia => PosterCol,
        Country.Germany => PosterGermany,
        _ => null,
    }, positionInZ);

    public void CreateStatue(float positionInZ, Country country) => Place(country switch
    {
        Country.UK => StatueUK,
        Country.USA => StatueUSA,
        Country.France => StatueParis,
        Country.Brazil => StatueBrazil,
        Country.Colombia => StatueCol,
        Country.Germany => StatueGermany,
        _ => null,
    }, positionInZ);

    public void CreateQuestionPlataform(float positionInZ) => Place(QuestionPlataform, positionInZ);

    public void CreateCollider(float positionInZ) => Place(CreatePlataformCollider, positionInZ, POSITION_IN_Y + TRIGGER_LIFT);

    public void CreateAirport(float positionInZ)
    {
        Place(AirportPlataform, positionInZ);
        CreateAirportCollider(positionInZ);
        airportPlaced = true;
    }

    public void CreateAirportCollider(float positionInZ) => Place(AirportCollider, positionInZ, POSITION_IN_Y + TRIGGER_LIFT);

    private void Place(GameObject? template, float positionInZ, float y = POSITION_IN_Y)
    {
        if (template == null) return;
        StreetRoot ??= CreateObject("Street").Transform;
        var piece = new StreetPiece(template, new Vector3(0, y, positionInZ), StreetRoot);
        if (_drawing != null) _drawing.Add(piece);
        else PlaceNow(piece);
    }

    public void CreateCharacter(float positionInZ)
    {
        var isBoy = Services.Preferences.GetInt(StoredKeys.IsBoy, 0);
        GameObject? template;
        switch (isBoy)
        {
            case 0: template = PlayerGirl; break;
            case 1: template = PlayerBoy; break;
            default:
                Log.Info("Problem with Int isBoy in Preferences");
                return;
        }
        if (template != null) Instantiate(template, new Vector3(0, 0, positionInZ), Quaternion.Identity);
    }
}
