namespace Lanesplit.Game.Core;

/// <summary>The ride modes by number; the career flag is separate (<see cref="VelocityManager.isCareerMode"/>).</summary>
public static class GameModes
{
    public const int Race = 0, Demolition = 1, TimeTrial = 2, ClosePass = 3, Getaway = 4, City = 10;

    /// <summary>The mode's part of an advert placement name ("" for Demolition, Getaway and unknown modes).</summary>
    public static string PlacementName(int mode) => mode switch
    {
        Race => "Race",
        TimeTrial => "TimeTrial",
        ClosePass => "ClosePass",
        City => "City",
        _ => "",
    };

    /// <summary>The first-run dialog flag of a mode, or null when it has none.</summary>
    public static string? FirstRunDialogKey(int mode) => mode switch
    {
        Race => Keys.RaceDialogOK,
        Demolition => Keys.DemolishionDialogOK,
        TimeTrial => Keys.TimeTrialDialogOK,
        ClosePass => Keys.ClosePassDialogOK,
        Getaway => Keys.GatewayDialogOK,
        _ => null,
    };
}

/// <summary>Weather codes as the menu and the career levels pass them.</summary>
public static class WeatherCodes
{
    public const int Random = 0, Day = 1, Night = 2, Sunset = 3, Rain = 4;
}

/// <summary>Scenery themes of the highway; 0 draws one of the three when the level starts.</summary>
public static class LevelThemes
{
    public const int Random = 0, City = 1, Desert = 2, Green = 3;
}

/// <summary>Build indices of the three scenes.</summary>
public static class SceneIndex
{
    public const int Menu = 0, Desert = 1, City = 2;
}
