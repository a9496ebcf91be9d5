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
        return templateToInstanciate == null ? null : Instantiate(templateToInstanciate, MapContainer);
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
        var sign = Instantiate(icon, rest.Transform);
        sign.Transform.LocalPosition = icon.Transform.LocalPosition;
        sign.Transform.LocalRotation = icon.Transform.LocalRotation;
        var depth = rest.GetComponent<Collider>()?.Bounds.Size.X ?? 0f;
        sign.Transform.Position += depth == 4f ? new Vector3(2, 0, 8) : new Vector3(4, 0, 8);
    }

    private GameObject? GetSelectedCharacter() =>
        Services.Preferences.GetInt(StoredKeys.IsBoy, 0) == 1 ? modelBoy : modelGirl;
}
