namespace AulaArcade.Server.Auth;

/// <summary>The game's device ids: a GUID in its 36-character form.</summary>
public static class DeviceIds
{
    /// <summary>The canonical lower-case form, or null when the text is not a 36-character GUID.</summary>
    public static string? Normalize(string? id) =>
        id is { Length: 36 } && Guid.TryParseExact(id, "D", out var guid) ? guid.ToString("D") : null;

    /// <summary>The code the game shows beside its sign-in button: the id's first six hex digits, upper case, as XXX-XXX.</summary>
    public static string ConfirmationCode(string normalizedId)
    {
        var digits = normalizedId[..8].ToUpperInvariant();
        return $"{digits[..3]}-{digits[3..6]}";
    }
}
