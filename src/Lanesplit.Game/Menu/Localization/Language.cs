namespace Lanesplit.Game.Menu;

/// <summary>The languages the game speaks; the numbers are the system-language numbers, so a device's language compares directly.</summary>
public enum Language
{
    English = 10,
    Indonesian = 20,
    Polish = 27,
    Portuguese = 28,
    Spanish = 34,
}
