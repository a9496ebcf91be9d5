using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.Crossing;

/// <summary>Cell keys of a rest module's grid.</summary>
public static class Coordinate
{
    /// <summary>"x{column},y{row}", e.g. "x3,y1".</summary>
    public static string CreateCoords(int x, int y) => "x" + x + ",y" + y;

    /// <summary>The same cell as one number (no text made per cell): one key per column and row of a module's grid.</summary>
    public static int Key(int x, int y) => x * 4096 + y;
}

/// <summary>
/// Fills a rest module when it starts: side trees outside the playable band, obstacles never in neighbouring
/// cells, and sometimes coins. Columns run along the module's local z, rows along its local x; an element at
/// column c and row r stands at local (r, 0, c).
/// </summary>
public class CR_ElementsGenerator : Component
{
    public bool shouldGenerateForest;
    public bool shouldGenerateObstacles;
    public bool shouldGeneratePickables = true;
    public int wTotalStart = -22, wTotalEnd = 22;
    public int hTotalStart, hTotalEnd = 8;
    public int hStart, hEnd = 4;
    public int wStart = 14, wEnd = 30;
    public List<GameObject> obstacles = new();
    public int obstaclesQuantity = 2;
    public List<GameObject> pickables = new();
    public int pickablesQuantity = 1;
    public int pickableProbability = 50;
    public List<GameObject> forestTrees = new();
    /// <summary>Cells taken, and cells next to an obstacle, as <see cref="Coordinate.Key"/>s.</summary>
    public List<int> coords = new();
    public List<int> coordsAround = new();
    public int obstaclesCount, pickablesCount;

    /// <summary>The playable band of columns: no side tree stands in it.</summary>
    public const int BandStart = -7, BandEnd = 9;

    /// <summary>
    /// Redraws of one cell before the module gives up on that element. The ranges of the scene leave plenty of room;
    /// this only keeps a badly configured module from hanging the game.
    /// </summary>
    public const int MaxDraws = 1000;

    // A rest back from the pool fills itself again: the same lists, cleared.
    protected override void Start()
    {
        coords.Clear();
        coordsAround.Clear();
        // Room for the most a fill marks (6 by 6 cells round each obstacle), made the first time round.
        coords.EnsureCapacity(obstaclesQuantity + pickablesQuantity);
        coordsAround.EnsureCapacity(36 * obstaclesQuantity);
        obstaclesCount = pickablesCount = 0;
        if (shouldGenerateForest) GenerateForest();
        if (shouldGenerateObstacles) GenerateAllObstacles();
        if (shouldGeneratePickables) GenerateAllPickables();
    }

    private void GenerateForest()
    {
        if (forestTrees.Count == 0) return;
        ForEachForestCell(static (me, row, column) => me.Place(me.forestTrees[me.Random.Range(0, me.forestTrees.Count)], row, column));
    }

    /// <summary>Side trees a fill places (one per cell of the forest): what the scene's pool keeps ready.</summary>
    public int ForestCells
    {
        get
        {
            _cells = 0;
            ForEachForestCell(static (me, _, _) => me._cells++);
            return _cells;
        }
    }

    private int _cells;

    private void ForEachForestCell(Action<CR_ElementsGenerator, int, int> cell)
    {
        var rowPosition = hTotalStart - 1;
        for (var i = hTotalStart; i < hTotalEnd; i++)
        {
            if (i % 2 == 0) rowPosition += 2;
            var columnPosition = wTotalStart - 1;
            for (var j = wTotalStart; j < wTotalEnd; j++)
            {
                if (j % 2 == 0) columnPosition += 2;
                if (i % 2 == 0 || j % 2 == 0) continue;
                if (j % 2 != 0 && i % 2 != 0 && columnPosition >= BandStart && columnPosition <= BandEnd) continue;
                cell(this, rowPosition, columnPosition);
            }
        }
    }

    /// <summary>Odd numbers stay; an even number moves one away from zero's side: n + 1 from 1 up, n − 1 from 0 down.</summary>
    public static int AdjustToGrid(int number)
    {
        if (number % 2 != 0) return number;
        return number >= 1 ? number + 1 : number - 1;
    }

    private void GenerateAllObstacles()
    {
        if (obstacles.Count == 0) return;
        var draws = 0;
        while (obstaclesCount < obstaclesQuantity)
        {
            if (++draws > MaxDraws * Math.Max(obstaclesQuantity, 1))
            {
                Log.Warning($"{Name}: no free cell for obstacle {obstaclesCount + 1}");
                return;
            }
            if (!DrawCell(out var column, out var row, out var key)) continue;
            if (coords.Contains(key) || coordsAround.Contains(key)) continue;
            obstaclesCount++;
            coords.Add(key);
            Place(obstacles[Random.Range(0, obstacles.Count)], row, column);
            for (var c = column - 2; c <= column + 3; c++)
                for (var r = row - 2; r <= row + 3; r++)
                {
                    var around = Coordinate.Key(c, r);
                    if (!coordsAround.Contains(around)) coordsAround.Add(around);
                }
        }
    }

    private void GenerateAllPickables()
    {
        var draw = Random.Range(0, 100);
        if (pickableProbability == 0 || draw > pickableProbability || pickables.Count == 0) return;
        var draws = 0;
        while (pickablesCount < pickablesQuantity)
        {
            if (++draws > MaxDraws * Math.Max(pickablesQuantity, 1))
            {
                Log.Warning($"{Name}: no free cell for coin {pickablesCount + 1}");
                return;
            }
            if (!DrawCell(out var column, out var row, out var key)) continue;
            if (coords.Contains(key)) continue;
            pickablesCount++;
            coords.Add(key);
            Place(pickables[Random.Range(0, pickables.Count)], row, column);
        }
    }

    /// <summary>A cell on the grid inside the element ranges; false when the draw fell outside them.</summary>
    private bool DrawCell(out int column, out int row, out int key)
    {
        column = AdjustToGrid(Random.Range(wStart, wEnd - 4));
        row = AdjustToGrid(Random.Range(hStart, hEnd));
        key = 0;
        if (column < wStart || column > wEnd || row < hStart || row > hEnd) return false;
        key = Coordinate.Key(column, row);
        return true;
    }

    // From the scene's pool: the remover hands trees and obstacles back when the player has left them behind.
    private void Place(GameObject template, int row, int column)
    {
        var element = Host is { } host ? host.Pool.TakeAsMade(template, Vector3.Zero, Quaternion.Identity, Transform) : Instantiate(template, Transform);
        element.Transform.LocalPosition = new Vector3(row, 0, column);
        element.Transform.LocalRotation = template.Transform.LocalRotation;
    }
}

/// <summary>
/// The other way to fill a module: trees outside columns 13 to 31 and at most one obstacle per row, at a random even
/// column between 14 and 30, each position used once.
/// </summary>
public class CR_ObstaclesGenerator : Component
{
    public int gridItemSize = 2;
    public int height = 2;
    public int width = 44;
    public List<GameObject> obstacles = new();
    public List<GameObject> trees = new();
    public List<int> randomXPositions = new();
    public Vector3 overflow;

    protected override void Start()
    {
        for (var i = 0; i < width; i++)
        {
            var x = Random.Range(0, width);
            if (x % 2 == 0) randomXPositions.Add(x);
        }
        overflow = new Vector3(-1, 0, -(width / 2) - 1);
        var used = new HashSet<int>();
        var origin = Transform.Position;
        var rowCounter = 0;
        for (var a = 0; a < height; a++)
        {
            if (a % 2 == 0) rowCounter += 2;
            var columnCounter = 0;
            for (var b = 0; b < width; b++)
            {
                if (b % 2 == 0) columnCounter += 2;
                if ((b < 13 || b >= 32) && trees.Count > 0)
                    Create(trees[Random.Range(0, trees.Count)], new Vector3(origin.X + rowCounter, 0, columnCounter) + overflow);
                // A row beyond the list of drawn positions has no obstacle.
                if (a < randomXPositions.Count && b == randomXPositions[a] && b is >= 14 and <= 30 && used.Add(b) && obstacles.Count > 0)
                    Create(obstacles[Random.Range(0, obstacles.Count)], new Vector3(origin.X + rowCounter, 0, b) + overflow);
            }
        }
    }

    private void Create(GameObject template, Vector3 world) => Instantiate(template, world, Quaternion.Identity, Transform);
}
