using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>On a trigger tagged "ObstacleDestroyer" inside an obstacle: the character entering it removes the obstacle.</summary>
public class ObstacleDestroyer : Component
{
    public GameObject? ParentObstacle;

    public void DestroyObstacle()
    {
        if (ParentObstacle != null) Destroy(ParentObstacle);
    }
}
