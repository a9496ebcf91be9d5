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

    /// <summary>A new group at the creator end, sent on its way. Its node and objects are reused ones when there are any.</summary>
    public void GenerateGroup()
    {
        if (groupsContainer == null || groupsContainer.IsDestroyed || generatorPoint == null || Host == null) return;
        var start = generatorPoint.Transform.Position;
        var group = TakeGroup();
        group.Transform.Position = start;
        group.Transform.Rotation = Quaternion.Identity;
        var cursor = start.Z;
        var facing = direction == 1 ? Rotation3.Euler(0, 180, 0) : Quaternion.Identity;
        for (var i = 0; i < groupSize; i++)
        {
            var template = GenerateRandomModel();
            if (template == null) break;
            var item = Host.Pool.Take(template, new Vector3(start.X, start.Y, cursor), facing, group.Transform);
            TryGenerateSmoke(item);
            // A kept object may carry the marker from an earlier turn as the last one: only the last one's listens.
            var last = item.GetComponent<LastItemController>();
            if (i == groupSize - 1)
            {
                last ??= item.AddComponent<LastItemController>();
                last.Enabled = true;
                last.generatorController = this;
                last.generatorTriggerName = GEN_TRIGGER_NAME;
                last.deleterTriggerName = DEL_TRIGGER_NAME;
            }
            else if (last != null) last.Enabled = false;
            cursor -= randSpacing[i] * (direction == 1 ? 1 : -1);
        }
        MoveGroup(group);
    }

    private readonly List<GameObject> _spareGroups = new();

    private GameObject TakeGroup()
    {
        for (var i = _spareGroups.Count - 1; i >= 0; i--)
        {
            var spare = _spareGroups[i];
            _spareGroups.RemoveAt(i);
            if (spare.IsDestroyed) continue;
            spare.SetActive(true);
            return spare;
        }
        var group = CreateObject(GroupName, groupsContainer!.Transform);
        group.AddComponent<CR_GroupMotion>();
        return group;
    }

    /// <summary>
    /// A group past the deleter: its objects go back to the scene's pool and its node waits, switched off, for the
    /// next group. Whatever else stands on it (a rider) is set down where it is first.
    /// </summary>
    public void RetireGroup(GameObject group)
    {
        if (group.IsDestroyed || Host == null) return;
        var t = group.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var item = t.GetChild(i).GameObject;
            SetDownRiders(item.Transform);
            if (item.GetComponent<CR_VFX_CarSmoke>() is { } smoke) smoke.StopSmoke();
            if (PooledCopy.IsPooled(item)) Host.Pool.Return(item);
            else Host.Destroy(item);
        }
        group.GetComponent<CR_GroupMotion>()?.Stop();
        group.SetActive(false);
        if (group.Transform.Parent == groupsContainer?.Transform) _spareGroups.Add(group);
        else Host.Destroy(group);
    }

    /// <summary>Every group under way retires: the lane is going with its module, and its objects go back to the pool.</summary>
    public void RetireAll()
    {
        if (groupsContainer == null || groupsContainer.IsDestroyed) return;
        var t = groupsContainer.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var group = t.GetChild(i).GameObject;
            if (group.Name == GroupName && group.ActiveSelf) RetireGroup(group);
        }
    }

    private static void SetDownRiders(Transform item)
    {
        for (var i = item.ChildCount - 1; i >= 0; i--)
        {
            var child = item.GetChild(i);
            if (child.GameObject.CompareTag("Player") || child.GameObject.CompareTag(CRTrunkRiverController.PointTag)) child.SetParent(null, keepWorld: true);
            else SetDownRiders(child);
        }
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
        var motion = objectToMove.GetComponent<CR_GroupMotion>() ?? objectToMove.AddComponent<CR_GroupMotion>();
        motion.MoveZ(target, speed);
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
            if (group.Name != GroupName || group.GameObject.IsDestroyed || !group.GameObject.ActiveSelf) continue;
            Host?.Tweens.Kill(group);
            MoveGroup(group.GameObject);
        }
    }
}

/// <summary>
/// A group's run along its lane: its z goes from where it is to the target in the given seconds of game time, at an
/// even pace, as a linear move would; nothing is made per run, so a group node can be sent again and again.
/// </summary>
public class CR_GroupMotion : Component
{
    private float _fromZ, _toZ, _duration, _elapsed;
    private bool _moving;

    /// <summary>Units per second along z while moving; 0 when stopped.</summary>
    public float Velocity => _moving && _duration > 0f ? (_toZ - _fromZ) / _duration : 0f;

    public float TargetZ => _toZ;

    public void MoveZ(float z, float seconds)
    {
        _fromZ = Transform.Position.Z;
        _toZ = z;
        _duration = seconds;
        _elapsed = 0f;
        _moving = true;
        if (seconds <= 0f) Arrive();
    }

    public void Stop() => _moving = false;

    protected override void Update()
    {
        if (!_moving) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= _duration) Arrive();
        else Place(_fromZ + (_toZ - _fromZ) * (_elapsed / _duration));
    }

    private void Arrive()
    {
        _moving = false;
        Place(_toZ);
    }

    private void Place(float z)
    {
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, z);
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
            if (Transform.Parent is not { } group) return;
            if (generatorController != null) generatorController.RetireGroup(group.GameObject);
            else Destroy(group.GameObject);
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

/// <summary>Removes whatever enters it, except the respawn grounds; the traffic of a removed module goes back to the pool.</summary>
public class CR_DeleterController : Component
{
    private readonly List<CR_ObjectGeneratorController> _lanes = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Respawn")) return;
        // Cars and trunks of the pool would otherwise go with the module, and new lanes ahead would copy them again.
        go.GetComponentsInChildren(_lanes);
        for (var i = 0; i < _lanes.Count; i++) _lanes[i].RetireAll();
        _lanes.Clear();
        Destroy(go);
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

    /// <summary>Back to not smoking, for the car's next turn.</summary>
    public void StopSmoke() => VFXSmoke?.SetActive(false);
}

/// <summary>Now and then a car honks or whooshes past: every 3 s, 11 chances in 100 with the default.</summary>
public class CR_SFX_CarSFX : Component
{
    public int probatility = 10;
    public const float Every = 3f;

    private float _since;

    // A timer of game time rather than a routine: a car back from the pool starts its count again.
    protected override void OnEnable() => _since = 0f;

    protected override void Update()
    {
        _since += Time.DeltaTime;
        if (_since < Every) return;
        _since -= Every;
        Sound();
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
