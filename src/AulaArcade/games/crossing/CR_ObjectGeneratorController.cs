using System.Numerics;
using AulaArcade.Audio;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// One lane of a road or river module: an endless stream of groups of one or two objects (cars of the module's
/// country, or trunks) sent from the creator end to the deleter end. The next group starts when the last object
/// of the previous one passes a trigger 10 to 14 units past the creator; a group is removed when it passes the
/// deleter. <see cref="speed"/> is the seconds a group's move takes: larger is slower.
/// </summary>
public class CR_ObjectGeneratorController : Component
{
    public bool shouldInit = true;
    public GameObject? pointA, pointB;
    public List<GameObject> model = new();
    public List<GameObject> modelUsa = new(), modelColombia = new(), modelFrance = new(), modelGermany = new(), modelBrazil = new();
    public int groupSize;
    public GameObject? groupsContainer;
    public float speed = 5f;
    public int smokeProbability = 20;
    public float originalSpeed;
    public GameObject? generatorPoint, deleterPoint;
    public List<float> randSpacing = new();
    public const string CRE_TRIGGER_NAME = "CreatorTrigger";
    public const string GEN_TRIGGER_NAME = "GeneratorTrigger";
    public const string DEL_TRIGGER_NAME = "DeleterTrigger";
    public const string GroupsContainerName = "GroupsContainer";
    public const string GroupName = "Group";
    public int _Country;
    public bool automaticDirection = true;
    public bool reverseDirection;
    public int direction = 1;
    public float MinVelocity = 20f, MaxVelocity = 20f;
    public float randomSpacingMin = 5f, randomSpacingMax = 8f;

    /// <summary>How far the group travels beyond the deleter before it stops (it is removed on the way).</summary>
    public const float Overrun = 40f;

    /// <summary>The next-group trigger of this lane (made when the lane starts).</summary>
    public GameObject? GeneratorTrigger { get; private set; }

    /// <summary>Physics layer of the lane's own triggers and of the next-group trigger.</summary>
    public int triggerLayer;
    /// <summary>
    /// Length along the lane of the next-group trigger: the next group starts when the last object has left it, so
    /// a longer trigger leaves longer gaps between groups.
    /// </summary>
    public float generatorTriggerLength = 1f;

    protected override void Start()
    {
        if (!shouldInit) return;
        GetCountry();
        speed = originalSpeed = Random.Range(MinVelocity, MaxVelocity);
        groupSize = Random.Range(1, 3);
        groupsContainer = CreateObject(GroupsContainerName, Transform);
        GenerateRandomSpacing();
        if (reverseDirection) direction = -direction;
        if (automaticDirection) RandomizeDirection();
        else SetDirection();
        if (generatorPoint == null || deleterPoint == null) return;
        InitGeneratorTrigger(GEN_TRIGGER_NAME);
        GenerateGroup();
    }

    private void GetCountry()
    {
        var holder = Transform.Parent?.GameObject.GetComponent<CR_SelectCountryController>();
        if (holder != null) _Country = holder.country;
    }

    private void GenerateRandomSpacing()
    {
        randSpacing = new List<float>(groupSize);
        for (var i = 0; i < groupSize; i++) randSpacing.Add(Random.Range(randomSpacingMin, randomSpacingMax));
    }

    private void RandomizeDirection()
    {
        if (Random.Range(0, 2) == 0) Arrange(positive: true);
        else
        {
            direction = -1;
            Arrange(positive: false);
        }
    }

    private void SetDirection() => Arrange(direction > 0);

    // Towards +z: A at the far end deletes, B creates; towards -z the other way round.
    private void Arrange(bool positive)
    {
        if (pointA == null || pointB == null) return;
        if (positive)
        {
            deleterPoint = pointA;
            generatorPoint = pointB;
            pointA.Name = DEL_TRIGGER_NAME;
            ChangeDistance(pointA, 10);
            pointB.Name = CRE_TRIGGER_NAME;
            ChangeDistance(pointB, -5);
        }
        else
        {
            deleterPoint = pointB;
            generatorPoint = pointA;
            pointB.Name = DEL_TRIGGER_NAME;
            ChangeDistance(pointB, -10);
            pointA.Name = CRE_TRIGGER_NAME;
            ChangeDistance(pointA, 5);
        }
    }

    private static void ChangeDistance(GameObject point, float zPos) => point.Transform.Position += new Vector3(0, 0, zPos);

    private void InitGeneratorTrigger(string generatorTriggerName)
    {
        var trigger = CreateObject(generatorTriggerName);
        trigger.Layer = triggerLayer;
        var d = Random.Range(10, 15);
        trigger.Transform.Position = generatorPoint!.Transform.Position + new Vector3(0, 0, d * direction);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, 2f, Math.Max(generatorTriggerLength, 0.1f));
        box.Center = new Vector3(0, 0.5f, 0);
        GeneratorTrigger = trigger;
    }

    protected override void OnDestroy()
    {
        if (GeneratorTrigger != null && !GeneratorTrigger.IsDestroyed) Host?.Destroy(GeneratorTrigger);
    }

    /// <summary>A new group at the creator end, sent on its way.</summary>
    public void GenerateGroup()
    {
        if (groupsContainer == null || groupsContainer.IsDestroyed || generatorPoint == null) return;
        var start = generatorPoint.Transform.Position;
        var group = CreateObject(GroupName, groupsContainer.Transform);
        group.Transform.Position = start;
        group.Transform.Rotation = Quaternion.Identity;
        var cursor = start.Z;
        for (var i = 0; i < groupSize; i++)
        {
            var template = GenerateRandomModel();
            if (template == null) break;
            var item = Instantiate(template, group.Transform);
            TryGenerateSmoke(item);
            item.Transform.Position = new Vector3(start.X, start.Y, cursor);
            item.Transform.Rotation = direction == 1 ? Rotation3.Euler(0, 180, 0) : Quaternion.Identity;
            if (i == groupSize - 1)
            {
                var last = item.AddComponent<LastItemController>();
                last.generatorController = this;
                last.generatorTriggerName = GEN_TRIGGER_NAME;
                last.deleterTriggerName = DEL_TRIGGER_NAME;
            }
            cursor -= randSpacing[i] * (direction == 1 ? 1 : -1);
        }
        MoveGroup(group);
    }

    private GameObject? GenerateRandomModel()
    {
        if (model.Count == 0) return null;
        var list = _Country switch
        {
            CR_WorldGenerationController.Country.USA => modelUsa,
            CR_WorldGenerationController.Country.France => modelFrance,
            CR_WorldGenerationController.Country.Brazil => modelBrazil,
            CR_WorldGenerationController.Country.Colombia => modelColombia,
            CR_WorldGenerationController.Country.Germany => modelGermany,
            _ => model,
        };
        if (list.Count == 0) list = model;
        return list[Random.Range(0, list.Count)];
    }

    private void TryGenerateSmoke(GameObject currObject)
    {
        var smoke = currObject.GetComponent<CR_VFX_CarSmoke>();
        if (smoke != null && Random.Range(0, 100) < smokeProbability) smoke.InitSmoke();
    }

    /// <summary>The group's z runs to 40 past the deleter in <see cref="speed"/> seconds, from wherever it is now.</summary>
    private void MoveGroup(GameObject objectToMove)
    {
        var deleterZ = deleterPoint!.Transform.Position.Z;
        var target = direction < 0 ? deleterZ - Overrun : (deleterZ + Overrun) * direction;
        objectToMove.Transform.TweenMoveZ(target, speed).SetEase(Ease.Linear).SetTarget(objectToMove.Transform);
    }

    /// <summary>Faster traffic: 90 % of the crossing time (of the current one after deaths, else of the lane's first).</summary>
    public void IncrementVelocity(bool playerDies)
    {
        speed = (playerDies ? speed : originalSpeed) * 0.9f;
        ChangeVelocityIntanceObjects();
    }

    /// <summary>Slower traffic: 110 % of the crossing time (of the current one after deaths, else of the lane's first).</summary>
    public void DecrementVelocity(bool playerDies)
    {
        speed = (playerDies ? speed : originalSpeed) * 1.1f;
        ChangeVelocityIntanceObjects();
    }

    /// <summary>Every group under way covers the rest of its way in the new time.</summary>
    private void ChangeVelocityIntanceObjects()
    {
        var container = Transform.Find(GroupsContainerName);
        if (container == null || deleterPoint == null) return;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var group = container.GetChild(i);
            if (group.Name != GroupName || group.GameObject.IsDestroyed) continue;
            Host?.Tweens.Kill(group);
            MoveGroup(group.GameObject);
        }
    }
}

/// <summary>On the last object of a group: past the next-group trigger the lane sends another group; past the deleter the group goes.</summary>
public class LastItemController : Component
{
    public CR_ObjectGeneratorController? generatorController;
    public string generatorTriggerName = CR_ObjectGeneratorController.GEN_TRIGGER_NAME;
    public string deleterTriggerName = CR_ObjectGeneratorController.DEL_TRIGGER_NAME;

    protected override void OnTriggerExit(Collider other)
    {
        var name = other.GameObject.Name;
        if (name == generatorTriggerName)
        {
            // Only this lane's trigger: a neighbouring lane's may lie close by.
            if (generatorController != null && other.GameObject == generatorController.GeneratorTrigger) generatorController.GenerateGroup();
        }
        else if (name == deleterTriggerName && (generatorController == null || other.GameObject == generatorController.deleterPoint))
        {
            if (Transform.Parent != null) Destroy(Transform.Parent.GameObject);
        }
    }
}

/// <summary>A road module's lanes alternate direction, from a random start.</summary>
public class CR_CarsDirectionController : Component
{
    public List<GameObject> generators = new();

    protected override void Awake() => Randomizer();

    private void Randomizer()
    {
        var flag = InitialRandomDirection();
        foreach (var lane in generators)
        {
            if (lane.GetComponent<CR_ObjectGeneratorController>() is { } traffic) traffic.reverseDirection = flag;
            flag = !flag;
        }
    }

    public bool InitialRandomDirection() => Random.Range(0, 2) == 0;
}

/// <summary>A road module's country (game 2's numbering), written by the course builder and read by its lanes.</summary>
public class CR_SelectCountryController : Component
{
    public int country;
}

/// <summary>Removes whatever enters it, except the respawn grounds.</summary>
public class CR_DeleterController : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Respawn")) return;
        Destroy(other.GameObject);
    }
}

/// <summary>
/// Keeps its object a set distance behind the camera along the course (x), so a remover volume on it takes away
/// the road and river modules the player has left far behind.
/// </summary>
public class CR_BehindCamera : Component
{
    public float Distance = 30f;

    protected override void LateUpdate()
    {
        var camera = Host?.Rendering.MainCamera;
        if (camera == null) return;
        var at = Transform.Position;
        var x = camera.Transform.Position.X - Distance;
        // Only forward: a camera that jumps back to a respawn point must not bring the remover over kept ground.
        if (x > at.X) Transform.Position = new Vector3(x, at.Y, at.Z);
    }
}

/// <summary>A car that may smoke: its smoke object is switched on for one car in five.</summary>
public class CR_VFX_CarSmoke : Component
{
    public GameObject? VFXSmoke;

    public void InitSmoke() => VFXSmoke?.SetActive(true);
}

/// <summary>Now and then a car honks or whooshes past: every 3 s, 11 chances in 100 with the default.</summary>
public class CR_SFX_CarSFX : Component
{
    public int probatility = 10;
    public const float Every = 3f;

    private static readonly WaitForSeconds Wait = new(Every);

    protected override void Start() => StartCoroutine(Sounds());

    private IEnumerator<object?> Sounds()
    {
        while (true)
        {
            yield return Wait;
            Sound();
        }
    }

    private void Sound()
    {
        if (probatility < Random.Range(0, 100)) return;
        var pick = Random.Range(0, 13);
        var effect = pick < 8
            ? AudioController.SFXEnum.G6_CarHorn_1 + pick
            : AudioController.SFXEnum.G6_CarPass_1 + (pick - 8);
        AudioController.GetInstance().PlaySFX(effect);
    }
}

/// <summary>The river foam laps: local z to 0.4 and back over 0.8 s, forever.</summary>
public class CR_RiverFoamController : Component
{
    private static float Lap(float t) => t * t * (3f - 2f * t);

    protected override void Start() =>
        Transform.TweenLocalMoveZ(0.4f, 0.8f).SetEase(Lap).SetLoops(-1, LoopType.Yoyo).SetTarget(Transform);
}
