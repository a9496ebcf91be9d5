using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// Builds game 6's course along +x ahead of the player: stretches of six modules (road or river, then rest, three
/// times; the third rest carries the stretch's country sign and the checkpoint glow), two when the scene starts and
/// one more at each question, and the end of road once <see cref="NumberQuestions"/> stretches exist. It also
/// creates the chosen character at the start ground.
/// </summary>
public class CR_WorldGenerationController : Component, IQuestionCount
{
    /// <summary>The countries of game 6 as numbers (game 2's countries; never the UK, 0): what a road's country holder keeps.</summary>
    public static class Country
    {
        public const int UK = (int)Game2_GameController.Country.UK;
        public const int USA = (int)Game2_GameController.Country.USA;
        public const int France = (int)Game2_GameController.Country.France;
        public const int Brazil = (int)Game2_GameController.Country.Brazil;
        public const int Colombia = (int)Game2_GameController.Country.Colombia;
        public const int Germany = (int)Game2_GameController.Country.Germany;
    }

    public const string ObstacleLayerName = "Obstaculo";
    public const int ModulesPerStretch = 6;
    public const int RestsPerCheckpoint = 3;
    /// <summary>Below this draw (of 0 to 99) an obstacle module is a river, otherwise a road.</summary>
    public const int RiverChance = 31;
    public static readonly Vector3 FirstModulePosition = new(6, 0, 0);

    /// <summary>
    /// Road and river stretches that can stand at once: the two ahead (a question builds the stretch after the next),
    /// the one being crossed and the one behind it that the remover is taking.
    /// </summary>
    public const int StretchesAtOnce = 4;
    /// <summary>Far below and behind the course: where copies are played through once while the scene loads.</summary>
    public static readonly Vector3 ReadyPlace = new(0, -500, -3000);
    public static readonly Vector3 CharacterStart = new(3, 0, 1);

    public List<Game2_GameController.Country> remaningCountries = new();
    public List<Game2_GameController.Country> originalCountries = new();
    public List<GameObject> RestTemplateList = new();
    public List<GameObject> RoadTemplateList = new();
    public List<GameObject> RiverTemplateList = new();
    public GameObject? EndOfRoad;
    public Transform? MapContainer;
    public Vector3 LastPosition;
    public GameObject? templateToInstanciate;
    public bool _isFirst = true;
    public GameObject? lastGenerate;
    public Vector3 size;
    public int NumberQuestions;
    public int _NumberQuestionsGenerated;
    public GameObject? modelGirl, modelBoy;
    public bool _isGeneratedEndOfRoad;
    public GameObject? IconUsa, IconBrazil, IconFrance, iconColumbia, IconGermany;

    public int NumberOfQuestionsInGame => NumberQuestions;

    /// <summary>
    /// Modules come from the scene's pool, made ready when the scene loads (on by default); off, each module is a new
    /// copy and the remover destroys it (tests compare the two).
    /// </summary>
    internal bool KeepsCopies = true;

    /// <summary>The modules in the order they were placed (the end of road last once it exists).</summary>
    public List<GameObject> Placed { get; } = new();

    protected override void Awake() => CR_EventController.OnExecuteQuestion += Generator;

    protected override void OnDisable() => CR_EventController.OnExecuteQuestion -= Generator;

    protected override void Start()
    {
        originalCountries = CreateCountryList();
        remaningCountries = new List<Game2_GameController.Country>(originalCountries);
        LastPosition = Vector3.Zero;
        Generator();
        Generator();
        PrepareCourse();
        CourseReady = true;

        var camera = FindObjectOfType<CRCameraController>();
        if (camera != null && camera.PlayerTransform == null)
        {
            var character = GetSelectedCharacter();
            if (character != null) camera.PlayerTransform = Instantiate(character, CharacterStart, Quaternion.Identity).Transform;
        }
    }

    protected override void Update()
    {
        // A shortcut for trying the end: the rest of the course at once.
        if (!Input.GetKeyDown(Key.Space)) return;
        for (var i = 0; i < NumberQuestions + 1; i++) Generator();
    }

    public static List<Game2_GameController.Country> CreateCountryList() =>
    [
        Game2_GameController.Country.USA, Game2_GameController.Country.France, Game2_GameController.Country.Brazil,
        Game2_GameController.Country.Colombia, Game2_GameController.Country.Germany,
    ];

    /// <summary>The next stretch, or the end of road once every stretch exists (only once).</summary>
    public void Generator()
    {
        if (_NumberQuestionsGenerated == NumberQuestions)
        {
            GenerateEndOfRoad();
            return;
        }
        GenerateModule();
        _NumberQuestionsGenerated++;
    }

    private void GenerateEndOfRoad()
    {
        if (_isGeneratedEndOfRoad || EndOfRoad == null) return;
        _isGeneratedEndOfRoad = true;
        var end = Instantiate(EndOfRoad, MapContainer);
        setModulePosition(end);
    }

    private void GenerateModule()
    {
        var country = (int)GetRandomCountry();
        var obstacleLayer = Layers.NameToLayer(ObstacleLayerName);
        var rests = 0;
        for (var i = 0; i < ModulesPerStretch; i++)
        {
            if (lastGenerate == null || lastGenerate.Layer != obstacleLayer)
            {
                GenerateObstable(country);
                continue;
            }
            var rest = GenerateRest();
            if (rest == null) continue;
            rests++;
            if (rests != RestsPerCheckpoint) continue;
            GetIcons(country, rest);
            AudioController.GetInstance().PlaySFX(AudioController.SFXEnum.G6_ThirdCheckpoint);
            rest.GetComponent<CR_VFX_Checkpoint>()?.InitVFX();
            rests = 0;
        }
    }

    private GameObject? GenerateRest()
    {
        var module = instanceModules(RestTemplateList.Count, "Rest");
        if (module != null) setModulePosition(module);
        return module;
    }

    private void GenerateObstable(int country)
    {
        var draw = Random.Range(0, 100);
        var module = draw < RiverChance
            ? instanceModules(RiverTemplateList.Count, "River")
            : instanceModules(RoadTemplateList.Count, "Road");
        if (module == null) return;
        if (draw >= RiverChance && module.GetComponent<CR_SelectCountryController>() is { } holder) holder.country = country;
        setModulePosition(module);
    }

    /// <summary>A random template of the named list, created under the map; any other name repeats the last template.</summary>
    private GameObject? instanceModules(int countList, string module)
    {
        var list = module switch
        {
            "Road" => RoadTemplateList,
            "River" => RiverTemplateList,
            "Rest" => RestTemplateList,
            _ => null,
        };
        if (list != null)
        {
            if (list.Count == 0 || countList <= 0)
            {
                Log.Warning($"No {module} module templates to build the course from");
                return null;
            }
            templateToInstanciate = list[Random.Range(0, Math.Min(countList, list.Count))];
        }
        return templateToInstanciate == null ? null : TakeModule(templateToInstanciate);
    }

    /// <summary>
    /// A copy of a module template under the map, as a new copy would be: a kept one (played through once when the
    /// scene loaded, or left behind by the player and taken by the remover) wakes and starts again now.
    /// </summary>
    private GameObject TakeModule(GameObject template)
    {
        if (Host is not { } host || !KeepsCopies) return Instantiate(template, MapContainer);
        var module = host.Pool.Take(template, template.Transform.LocalPosition, template.Transform.LocalRotation, MapContainer);
        module.Transform.LocalPosition = template.Transform.LocalPosition;
        module.Transform.LocalRotation = template.Transform.LocalRotation;
        host.Restart(module);
        return module;
    }

    /// <summary>
    /// Copies of every module, and of what the modules place and send, for the most of each a game can have at once,
    /// each played through once (woken, started, sent back) while the scene loads, before its first frame is shown,
    /// so that neither the start screen nor building a stretch during play makes anything. Rests stay for the whole
    /// game, so there are enough of each for every rest; roads and rivers go behind the player and come back. Each
    /// part draws from a source of its own: the game draws as it would without.
    /// </summary>
    private void PrepareCourse()
    {
        if (Host is not { } host || MapContainer == null || !KeepsCopies) return;
        // Every module stands in the map at some time: room for all of them, and the end of road.
        MapContainer.ReserveChildren(ModulesPerStretch * Math.Max(NumberQuestions, 1) + 1);
        Placed.EnsureCapacity(ModulesPerStretch * Math.Max(NumberQuestions, 1) + 1);
        // Every rest joins the damage listeners when first touched, as do a few others.
        CR_EventController.ReserveDamageListeners(RestsPerCheckpoint * Math.Max(NumberQuestions, 1) + 16);
        // The lanes of the stretches placed already (new copies) get their spare group nodes too.
        var placedLanes = new List<CR_ObjectGeneratorController>();
        foreach (var module in Placed)
        {
            module.GetComponentsInChildren(placedLanes);
            foreach (var lane in placedLanes) lane.ReadyGroups();
        }
        var rests = RestsPerCheckpoint * Math.Max(NumberQuestions, 1);
        var restsAtOnce = Math.Min(rests, RestsPerCheckpoint * StretchesAtOnce);
        var obstaclesAtOnce = restsAtOnce;
        foreach (var t in RestTemplateList) host.Random.Apart(() => ReadyModules(host, t, rests));
        foreach (var t in RoadTemplateList) host.Random.Apart(() => ReadyModules(host, t, obstaclesAtOnce));
        foreach (var t in RiverTemplateList) host.Random.Apart(() => ReadyModules(host, t, obstaclesAtOnce));
        host.Random.Apart(() =>
        {
            // All of them standing one after the other, as the course's modules will, so the physics makes the cells
            // such a course fills; then they wait in one place, and those cells are free for the course.
            host.Physics.CheckSphere(ReadyPlace, 0.01f);
            foreach (var module in _readyModules)
            {
                CR_DeleterController.PutBack(module);
                module.Transform.Position = ReadyPlace;
            }
            host.Physics.CheckSphere(ReadyPlace, 0.01f);
            _readyModules.Clear();
            // A country's sign can stand on two stretches at once where one cycle of countries meets the next.
            foreach (var icon in (GameObject?[])[IconUsa, IconFrance, IconBrazil, iconColumbia, IconGermany])
                if (icon != null) ReadyCopies(host, icon, Math.Min(2, NumberQuestions));
        });
        foreach (var (template, count) in MostPlaced(restsAtOnce, rests)) host.Random.Apart(() => ReadyCopies(host, template, count));
        foreach (var (template, count) in MostTraffic(obstaclesAtOnce)) host.Random.Apart(() => ReadyCopies(host, template, count));
    }

    private readonly List<GameObject> _readyModules = new();

    /// <summary>Everything the course takes during play is ready in the pool (from the scene's first frame on).</summary>
    internal bool CourseReady { get; private set; }

    // What rests place: trees and obstacles of the rests the remover has not reached (it hands them back), and a coin
    // for every rest of the game (a coin taken is gone).
    private Dictionary<GameObject, int> MostPlaced(int restsAtOnce, int rests)
    {
        var most = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        void Most(List<GameObject> templates, int count)
        {
            foreach (var t in templates)
                if (t != null) most[t] = Math.Max(most.GetValueOrDefault(t), count);
        }
        foreach (var rest in RestTemplateList)
        {
            if (rest.GetComponent<CR_ElementsGenerator>() is not { } filler) continue;
            if (filler.shouldGenerateForest) Most(filler.forestTrees, restsAtOnce * filler.ForestCells);
            if (filler.shouldGenerateObstacles) Most(filler.obstacles, restsAtOnce * filler.obstaclesQuantity);
            if (filler.shouldGeneratePickables) Most(filler.pickables, rests * filler.pickablesQuantity);
        }
        return most;
    }

    // What lanes send, for the lanes of the roads and rivers that stand at once: a country's cars on one stretch's
    // roads at most (two stretches of one country are rare and short), every lane full, all of one model.
    private Dictionary<GameObject, int> MostTraffic(int obstaclesAtOnce)
    {
        var most = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        var lanes = new List<CR_ObjectGeneratorController>();
        void Modules(List<GameObject> templates, int modules, bool lilies)
        {
            foreach (var module in templates)
            {
                module.GetComponentsInChildren(lanes, includeInactive: true);
                var count = modules * lanes.Count * CR_ObjectGeneratorController.TrafficAtOnce;
                foreach (var lane in lanes)
                {
                    foreach (var t in lane.model) most[t] = Math.Max(most.GetValueOrDefault(t), count);
                    if (lilies && lane.GetComponent<CR_WaterLiliGenerator>() is { waterLiliModel: { } lily } l)
                        most[lily] = Math.Max(most.GetValueOrDefault(lily), obstaclesAtOnce * lanes.Count * (l.maxNumberOfLilies + 1));
                }
            }
        }
        Modules(RoadTemplateList, ModulesPerStretch - RestsPerCheckpoint, lilies: false);
        Modules(RiverTemplateList, ModulesPerStretch - RestsPerCheckpoint, lilies: true);
        return most;
    }

    private void ReadyModules(GameHost host, GameObject? template, int count)
    {
        var ready = _readyModules;
        if (template == null || count <= 0) return;
        host.Pool.Prepare(template, count);
        var lanes = new List<CR_ObjectGeneratorController>();
        var depth = template.GetComponent<Collider>()?.Bounds.Size.X ?? 0f;
        for (var i = 0; i < count; i++)
        {
            var module = host.Pool.Take(template, ReadyPlace + new Vector3(_readyX, 0, 0), Quaternion.Identity, MapContainer);
            _readyX += Math.Max(depth, 2f);
            host.Restart(module);
            host.StartNow(module);
            // The checkpoint glow's particles are made when it first shows.
            if (module.GetComponent<CR_VFX_Checkpoint>() is { } glow)
            {
                glow.effectBoy?.SetActive(true);
                glow.effectGirl?.SetActive(true);
            }
            module.GetComponentsInChildren(lanes);
            foreach (var lane in lanes) lane.ReadyGroups();
            // The things it placed and sent go back now: they are made ready on their own, as many as can stand at once.
            CR_DeleterController.Empty(module);
            // Held until every copy had its turn, so each is a different one.
            ready.Add(module);
        }
    }

    private float _readyX;

    private static void ReadyCopies(GameHost host, GameObject template, int count)
    {
        if (count <= 0) return;
        host.Pool.Prepare(template, count);
        var ready = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            var copy = host.Pool.Take(template, ReadyPlace, Quaternion.Identity);
            host.StartNow(copy);
            ready.Add(copy);
        }
        foreach (var copy in ready) host.Pool.Return(copy);
    }

    /// <summary>The first module at (6, 0, 0); every later one right after the previous one's depth along x.</summary>
    private void setModulePosition(GameObject instance)
    {
        if (_isFirst)
        {
            instance.Transform.Position = FirstModulePosition;
            _isFirst = false;
        }
        else
        {
            size = lastGenerate?.GetComponent<Collider>()?.Bounds.Size ?? Vector3.Zero;
            instance.Transform.Position = LastPosition + new Vector3(size.X, 0, 0);
        }
        lastGenerate = instance;
        LastPosition = instance.Transform.Position;
        Placed.Add(instance);
    }

    /// <summary>The five countries in a random order without repeats, cycle after cycle.</summary>
    public Game2_GameController.Country GetRandomCountry()
    {
        if (remaningCountries.Count == 0) FillRemainingCountryList();
        if (remaningCountries.Count == 0) return Game2_GameController.Country.USA;
        var index = Random.Range(0, remaningCountries.Count);
        var country = remaningCountries[index];
        remaningCountries.RemoveAt(index);
        return country;
    }

    private void FillRemainingCountryList() => remaningCountries.AddRange(originalCountries);

    private void GetIcons(int country, GameObject rest)
    {
        var icon = country switch
        {
            Country.USA => IconUsa,
            Country.France => IconFrance,
            Country.Brazil => IconBrazil,
            Country.Colombia => iconColumbia,
            Country.Germany => IconGermany,
            _ => null,
        };
        if (icon == null) return;
        var sign = Host is { } host ? host.Pool.Take(icon, Vector3.Zero, Quaternion.Identity, rest.Transform) : Instantiate(icon, rest.Transform);
        sign.Transform.LocalPosition = icon.Transform.LocalPosition;
        sign.Transform.LocalRotation = icon.Transform.LocalRotation;
        var depth = rest.GetComponent<Collider>()?.Bounds.Size.X ?? 0f;
        sign.Transform.Position += depth == 4f ? new Vector3(2, 0, 8) : new Vector3(4, 0, 8);
    }

    private GameObject? GetSelectedCharacter() =>
        Services.Preferences.GetInt(StoredKeys.IsBoy, 0) == 1 ? modelBoy : modelGirl;
}
