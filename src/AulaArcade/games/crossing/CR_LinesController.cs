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
    /// <summary>Lily lanes made so far; never reset.</summary>
    public int quantity;

    protected override void Awake()
    {
        var flag = Random.Range(0, 2) == 0;
        var n = generators.Count;
        var spaced = new List<int>(n + 2);
        var s = Random.Range(0, 2);
        for (var i = 0; i < n + 2; i++) spaced.Add(s + 2 * i);
        var r = Random.Range(0, 100);
        for (var d = 0; d < n; d++)
        {
            var lane = generators[d];
            var traffic = lane.GetComponent<CR_ObjectGeneratorController>();
            if (liliesLinesProbability >= r && quantity < maxLinesWithLilies && spaced.Contains(d))
            {
                if (traffic != null) traffic.shouldInit = false;
                if (lane.GetComponent<CR_WaterLiliGenerator>() is { } lilies) lilies.shouldInit = true;
                spaced.Add(d);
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
        if (!shouldInit || waterLiliModel == null) return;
        Positions.Clear();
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
        Instantiate(waterLiliModel!, new Vector3(at.X, at.Y, z), Quaternion.Identity, river ?? Transform);
    }
}
