namespace Lanesplit.Game.Police;

// The roles the police and its display ask the scene for. The components that play them provide them to the
// scene when they wake (SceneServices); while nobody provides one, the call is skipped and a reading gives the
// safe default.

/// <summary>
/// The scene manager as the police and its display see it — the highway's race manager or the city manager:
/// the rewards of a chase (bonus points), its voices and the screen effects.
/// </summary>
public interface IPoliceScene
{
    void BonusPointsAdd(float bonuspts, bool showEffect);
    void Audio_Voices();
    void CameraUIshake();
    void Audio_CinematicBoom();
    void UI_Signal_Flash_2();
}

/// <summary>What only the highway's race manager adds: its panels (no chase starts over them) and the restart counter.</summary>
public interface IRaceManagerPolice
{
    bool isPanelResults { get; }
    bool isPanelAddTime { get; }
    void Label_Restart_Counter_Off();
}

/// <summary>The city manager's chase banner advert.</summary>
public interface ICityManagerPolice
{
    void Hide_Banner_QVN();
}

/// <summary>The bike the police chases: its speed in the game's unit (m/s × 2.7), its crash, the city's bust timer.</summary>
public interface IChasedBike
{
    float speed { get; }
    bool crash { get; }
    bool timerExceededBust { get; }
}

/// <summary>The rider whose crash sequence a bust starts.</summary>
public interface IChasedRider
{
    void CrashStartSettings();
}

/// <summary>Program-start values of the police statics (tests).</summary>
public static class PoliceStatics
{
    public static void Reset()
    {
        policeChaseManager.Instance = null;
        PoliceDisplay.Instance = null;
    }
}
