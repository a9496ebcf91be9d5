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

    // The lane as made (its ends before they are moved to the lane's direction), for each time it starts again.
    private bool _made;
    private int _madeDirection, _madeGroupSize, _madeCountry;
    private float _madeSpeed, _madeOriginalSpeed;
    private Vector3 _madeA, _madeB;
    private string _madeNameA = "", _madeNameB = "";

    protected override void Start()
    {
        AsMade();
        if (!shouldInit) return;
        GetCountry();
        speed = originalSpeed = Random.Range(MinVelocity, MaxVelocity);
        groupSize = Random.Range(1, 3);
        groupsContainer = GroupsContainer();
        GenerateRandomSpacing();
        if (reverseDirection) direction = -direction;
        if (automaticDirection) RandomizeDirection();
        else SetDirection();
        if (generatorPoint == null || deleterPoint == null) return;
        InitGeneratorTrigger(GEN_TRIGGER_NAME);
        GenerateGroup();
    }

    // A lane starts again when its module comes back from the pool: from its made ends and direction.
    private void AsMade()
    {
        if (!_made)
        {
            _made = true;
            _madeDirection = direction;
            _madeGroupSize = groupSize;
            _madeCountry = _Country;
            _madeSpeed = speed;
            _madeOriginalSpeed = originalSpeed;
            if (pointA != null) (_madeA, _madeNameA) = (pointA.Transform.LocalPosition, pointA.Name);
            if (pointB != null) (_madeB, _madeNameB) = (pointB.Transform.LocalPosition, pointB.Name);
            return;
        }
        direction = _madeDirection;
        groupSize = _madeGroupSize;
        _Country = _madeCountry;
        speed = _madeSpeed;
        originalSpeed = _madeOriginalSpeed;
        randSpacing.Clear();
        if (pointA != null) (pointA.Transform.LocalPosition, pointA.Name) = (_madeA, _madeNameA);
        if (pointB != null) (pointB.Transform.LocalPosition, pointB.Name) = (_madeB, _madeNameB);
    }

    private GameObject GroupsContainer() =>
        groupsContainer != null && !groupsContainer.IsDestroyed ? groupsContainer : CreateObject(GroupsContainerName, Transform);

    /// <summary>Groups a lane can have under way at once (the next starts when the last one is well past the creator).</summary>
    public const int GroupsAtOnce = 8;
    public const int LargestGroup = 2;
    /// <summary>
    /// Objects a lane has under way at most: a group leaves the creator only when the one before is 15 or more further
    /// on, so about four groups of two stand on a lane's 60 units at once.
    /// </summary>
    public const int TrafficAtOnce = 4 * LargestGroup;

    /// <summary>
    /// Makes now what sending groups needs (the groups' node, its next-group trigger, spare group nodes with room for a
    /// group's objects), so a lane that starts during play makes none of it.
    /// </summary>
    public void ReadyGroups()
    {
        if (Host == null) return;
        groupsContainer = GroupsContainer();
        groupsContainer.Transform.ReserveChildren(GroupsAtOnce);
        // The lane's own parts and a lily lane's lilies.
        Transform.ReserveChildren((GetComponent<CR_WaterLiliGenerator>()?.maxNumberOfLilies ?? 0) + 1);
        _spareGroups.EnsureCapacity(GroupsAtOnce);
        randSpacing.EnsureCapacity(LargestGroup);
        while (_spareGroups.Count < GroupsAtOnce)
        {
            var group = CreateObject(GroupName, groupsContainer.Transform);
            group.AddComponent<CR_GroupMotion>();
            group.Transform.ReserveChildren(LargestGroup);
            group.SetActive(false);
            _spareGroups.Add(group);
        }
        // A lane under way keeps its trigger as it is; a new one waits, off, for the lane's start.
        if (GeneratorTrigger == null || GeneratorTrigger.IsDestroyed) MakeGeneratorTrigger(GEN_TRIGGER_NAME).SetActive(false);
    }

    /// <summary>The lane's module goes back to the pool: its groups retire and its next-group trigger is switched off.</summary>
    public void PutAway()
    {
        RetireAll();
        if (GeneratorTrigger != null && !GeneratorTrigger.IsDestroyed) GeneratorTrigger.SetActive(false);
    }

    private void GetCountry()
    {
        var holder = Transform.Parent?.GameObject.GetComponent<CR_SelectCountryController>();
        if (holder != null) _Country = holder.country;
    }

    private void GenerateRandomSpacing()
    {
        randSpacing.Clear();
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
        var trigger = MakeGeneratorTrigger(generatorTriggerName);
        var d = Random.Range(10, 15);
        trigger.Transform.Position = generatorPoint!.Transform.Position + new Vector3(0, 0, d * direction);
        trigger.SetActive(true);
    }

    // Made once; a lane that starts again moves it.
    private GameObject MakeGeneratorTrigger(string generatorTriggerName)
    {
        if (GeneratorTrigger != null && !GeneratorTrigger.IsDestroyed) return GeneratorTrigger;
        var trigger = CreateObject(generatorTriggerName);
        trigger.Layer = triggerLayer;
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, 2f, Math.Max(generatorTriggerLength, 0.1f));
        box.Center = new Vector3(0, 0.5f, 0);
        GeneratorTrigger = trigger;
        return trigger;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, List<CR_ObjectGeneratorController>> LiveByHost = new();

    /// <summary>The lanes switched on in the host's scene now (the pool's are off), in the order they were switched on.</summary>
    public static List<CR_ObjectGeneratorController> LiveIn(GameHost host) => LiveByHost.GetValue(host, static _ => new List<CR_ObjectGeneratorController>(64));

    protected override void OnEnable()
    {
        if (Host is not { } host) return;
        var live = LiveIn(host);
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable()
    {
        if (Host is { } host) LiveIn(host).Remove(this);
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
        // The lane's own node (looking it up by name would split the name into a path each time).
        if (groupsContainer == null || groupsContainer.IsDestroyed || deleterPoint == null) return;
        var container = groupsContainer.Transform;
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

    // On each enabling rather than on waking: a road that comes back from the pool draws its directions again.
    protected override void OnEnable() => Randomizer();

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

/// <summary>
/// Removes whatever enters it, except the respawn grounds. What the course took from the pool (modules, the things
/// on them) goes back to it for the stretches ahead, with its lanes' traffic; a part of such a piece goes with it.
/// </summary>
public class CR_DeleterController : Component
{
    private static readonly List<CR_ObjectGeneratorController> Lanes = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Respawn")) return;
        if (PooledCopy.IsPooled(go))
        {
            PutBack(go);
            return;
        }
        for (var p = go.Transform.Parent; p != null; p = p.Parent)
            if (PooledCopy.IsPooled(p.GameObject)) return;
        // Cars and trunks of the pool would otherwise go with the module, and new lanes ahead would copy them again.
        RetireLanes(go, putAway: false);
        Destroy(go);
    }

    /// <summary>
    /// A piece the course took from the pool goes back to it: its lanes' groups first, then what was placed on it
    /// (trees, obstacles, coins, lilies, the country sign) and its checkpoint glow off.
    /// </summary>
    public static void PutBack(GameObject piece)
    {
        Empty(piece);
        if (!piece.IsDestroyed) piece.Host?.Pool.Return(piece);
    }

    /// <summary>What <see cref="PutBack"/> does before the piece itself goes back.</summary>
    public static void Empty(GameObject piece)
    {
        if (piece.IsDestroyed || piece.Host is not { } host) return;
        RetireLanes(piece, putAway: true);
        ReturnPlaced(host, piece.Transform);
        for (var i = 0; i < piece.Transform.ChildCount; i++) ReturnPlaced(host, piece.Transform.GetChild(i));
        piece.GetComponent<CR_VFX_Checkpoint>()?.StopVFX();
    }

    private static void ReturnPlaced(GameHost host, Transform under)
    {
        for (var i = under.ChildCount - 1; i >= 0; i--)
        {
            var child = under.GetChild(i).GameObject;
            if (PooledCopy.IsPooled(child)) host.Pool.Return(child);
        }
    }

    private static void RetireLanes(GameObject go, bool putAway)
    {
        go.GetComponentsInChildren(Lanes);
        for (var i = 0; i < Lanes.Count; i++)
            if (putAway) Lanes[i].PutAway();
            else Lanes[i].RetireAll();
        Lanes.Clear();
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

    private Tween? _lap;
    private float _madeZ;

    // Made once: a river that comes back from the pool starts its lap again from where it was made.
    protected override void Start()
    {
        if (_lap != null)
        {
            var at = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(at.X, at.Y, _madeZ);
            _lap.Restart();
            return;
        }
        _madeZ = Transform.LocalPosition.Z;
        _lap = Transform.TweenLocalMoveZ(0.4f, 0.8f).SetEase(Lap).SetLoops(-1, LoopType.Yoyo).SetTarget(Transform);
    }
}
