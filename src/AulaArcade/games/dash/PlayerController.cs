using AulaArcade.Engine;

namespace AulaArcade.Games.Dash;

/// <summary>Placeholder for game 1's character (the game 1 developer grows it): its class-wide flags only.</summary>
public class PlayerController : Component
{
    /// <summary>Dashing allowed; cleared while a question panel or the pause panel is open.</summary>
    public static bool CanDash = true;
    /// <summary>Set by game 1's level end.</summary>
    public static bool GameOver;
}
