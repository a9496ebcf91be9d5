using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Builds the obstacle rows of game 2's street. In each row the lanes come in a random order: the first always
/// holds an obstacle that can be jumped or rolled (so every row can be passed), the second always a vehicle, the
/// third a vehicle, an obstacle, roll coins or nothing.
/// </summary>
public class Game2_ObstacleManager : Component
{
    public GameObject? SlideObstacle;
    public GameObject? JumpObstacle;
    public GameObject? JumpSlideObstacle;
    public GameObject? Bus;
    public GameObject? Tram;
    public GameObject? JumpCoins;
    public GameObject? SlideCoins;
    public float XValue = 3.45f;
    public List<SIDE> laneList = new();

    public const float POSITION_IN_Y = -1f;
    public const float ROW_SPACING = 22.5f;
    public const int ROWS_PER_BLOCK = 5;

    /// <summary>Parent of every row piece, so the scene tree stays readable.</summary>
    public Transform? RowsRoot { get; private set; }

    private readonly List<SIDE> _pool = new(3);

    /// <summary>While the street builder draws a block, the row pieces go here, to be placed by it over the next frames.</summary>
    public List<Game2_GameController.StreetPiece>? Drawing;

    public void CreateObstacleRow(float positionInZ)
    {
        FillRandomLanes(laneList);

        var first = laneList[0];
        var avoidable = SelectRandomAvoidableObstacle();
        CreateObstacle(positionInZ, first, avoidable);
        if (Random.Range(0, 3) != 2) CreateObstacle(positionInZ, first, SelectCoinAssetByObstacle(avoidable));

        var second = laneList[1];
        CreateObstacle(positionInZ, second, SelectUnavoidableObstacle(second));

        var third = laneList[2];
        switch (Random.Range(0, 3))
        {
            case 1:
                CreateObstacle(positionInZ, third, SelectUnavoidableObstacle(third));
                break;
            case 0:
                var obstacle = SelectRandomAvoidableObstacle();
                CreateObstacle(positionInZ, third, obstacle);
                if (Random.Range(0, 2) == 0) CreateObstacle(positionInZ, third, SelectCoinAssetByObstacle(obstacle));
                break;
            default:
                if (Random.Range(0, 2) == 0) CreateObstacle(positionInZ, third, SlideCoins);
                break;
        }
    }

    /// <summary>The rows of the first block: none on the start line, where the runner stands.</summary>
    public void CreateObstaclesForFirstModule(float initialPosInZ)
    {
        for (var i = 1; i < ROWS_PER_BLOCK; i++) CreateObstacleRow(initialPosInZ + ROW_SPACING * i);
    }

    public void CreateObstaclesForCompleteModule(float initialPosInZ)
    {
        for (var i = 0; i < ROWS_PER_BLOCK; i++) CreateObstacleRow(initialPosInZ + ROW_SPACING * i);
    }

    public void CreateObstaclesForAirportModule(float initialPosInZ) => CreateObstacleRow(initialPosInZ);

    public void CreateObstacle(float positionInZ, SIDE side, GameObject? obstacle)
    {
        if (obstacle == null) return;
        var x = side switch
        {
            SIDE.Left => -XValue,
            SIDE.Right => XValue,
            _ => 0f,
        };
        RowsRoot ??= CreateObject("Obstacle rows").Transform;
        var at = new Vector3(x, POSITION_IN_Y, positionInZ);
        if (Drawing != null) Drawing.Add(new Game2_GameController.StreetPiece(obstacle, at, RowsRoot));
        else Instantiate(obstacle, at, Quaternion.Identity, RowsRoot);
    }

    /// <summary>The three lanes in a random order.</summary>
    public List<SIDE> SelectRandomLanes()
    {
        var result = new List<SIDE>(3);
        FillRandomLanes(result);
        return result;
    }

    // Into a kept list: rows are drawn while the street grows.
    private void FillRandomLanes(List<SIDE> result)
    {
        result.Clear();
        _pool.Clear();
        _pool.Add(SIDE.Left);
        _pool.Add(SIDE.Mid);
        _pool.Add(SIDE.Right);
        for (var i = 0; i < 3; i++)
        {
            var index = Random.Range(0, _pool.Count);
            result.Add(_pool[index]);
            _pool.RemoveAt(index);
        }
    }

    public GameObject? SelectRandomAvoidableObstacle() => Random.Range(0, 3) switch
    {
        0 => SlideObstacle,
        1 => JumpObstacle,
        _ => JumpSlideObstacle,
    };

    /// <summary>The tram runs on the middle lane; the side lanes get a bus.</summary>
    public GameObject? SelectUnavoidableObstacle(SIDE side) => side == SIDE.Mid ? Tram : Bus;

    public GameObject? SelectCoinAssetByObstacle(GameObject? obstacle)
    {
        if (obstacle != null && obstacle == JumpObstacle) return JumpCoins;
        if (obstacle != null && obstacle == SlideObstacle) return SlideCoins;
        return Random.Range(0, 2) == 0 ? JumpCoins : SlideCoins;
    }
}
