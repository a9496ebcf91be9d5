using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// A river module's lanes, set up when the module is created (before the lanes start): 30 modules in 100 turn up
/// to three lanes of one parity into water-lily lanes (no trunks); the other lanes alternate direction.
/// </summary>
public class CR_LinesController : Component
{
    public List<GameObject> generators = new();
    public int liliesLinesProbability = 30;
    public int maxLinesWithLilies = 3;
    /// <summary>Lily lanes made this time round (a river back from the pool counts again from 0).</summary>
    public int quantity;

    // On each enabling rather than on waking: a river that comes back from the pool draws its lanes again.
    protected override void OnEnable()
    {
        quantity = 0;
        var flag = Random.Range(0, 2) == 0;
        var n = generators.Count;
        // Lily lanes stand on every other lane from s: s, s + 2, s + 4, ...
        var s = Random.Range(0, 2);
        var r = Random.Range(0, 100);
        for (var d = 0; d < n; d++)
        {
            var lane = generators[d];
            var traffic = lane.GetComponent<CR_ObjectGeneratorController>();
            var lilies = lane.GetComponent<CR_WaterLiliGenerator>();
            // As made, in case the lane was a lily lane last time round.
            if (traffic != null) (traffic.shouldInit, traffic.reverseDirection) = (true, false);
            if (lilies != null) lilies.shouldInit = false;
            if (liliesLinesProbability >= r && quantity < maxLinesWithLilies && d >= s && (d - s) % 2 == 0)
            {
                if (traffic != null) traffic.shouldInit = false;
                if (lilies != null) lilies.shouldInit = true;
                quantity++;
                continue;
            }
            if (traffic != null) traffic.reverseDirection = flag;
            flag = !flag;
        }
    }
}

/// <summary>Water lilies on a river lane: two (sometimes three) neighbours on odd z, the first on 1, 3, 5 or 7.</summary>
public class CR_WaterLiliGenerator : Component
{
    public bool shouldInit;
    public Transform? river;
    public GameObject? waterLiliModel;
    public int maxNumberOfLilies = 2;

    /// <summary>Where this lane's lilies stand (z), in the order they were made.</summary>
    public List<int> Positions { get; } = new();

    protected override void Start()
    {
        // Room for the neighbour of the first as well, made the first time round: a lane is a lily lane now and then.
        Positions.EnsureCapacity(maxNumberOfLilies + 1);
        Positions.Clear();
        if (!shouldInit || waterLiliModel == null) return;
        while (Positions.Count < maxNumberOfLilies)
        {
            var z = Random.Range(-7, 9);
            if (Positions.Count == 1)
            {
                var p = Positions[0];
                Create(p < 0 ? p + 2 : p - 2);
            }
            if (z % 2 == 1 && !Positions.Contains(z)) Create(z);
        }
    }

    private void Create(int z)
    {
        Positions.Add(z);
        var at = Transform.Position;
        var at3 = new Vector3(at.X, at.Y, z);
        if (Host is { } host) host.Pool.TakeAsMade(waterLiliModel!, at3, Quaternion.Identity, river ?? Transform);
        else Instantiate(waterLiliModel!, at3, Quaternion.Identity, river ?? Transform);
    }
}
