namespace Lanesplit.Game.Services;

/// <summary>
/// The platform review prompt, as the desktop has it: there is no store dialog, so the game asks its own
/// rating question; this counts how often the prompt was asked for in this run.
/// </summary>
public static class ReviewPrompt
{
    public static int Requested;

    internal static void ResetStatics() => Requested = 0;
}
