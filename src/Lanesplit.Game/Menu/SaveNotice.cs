/*
 * Polls the state of the current settings store each frame and turns it into one line of
 * translated text on a strip at the bottom of the screen. Attach hooks scene loading and, for each
 * scene loaded in Single mode, builds the canvas, strip and label and hands them to a new
 * component. Update then asks Current what to say, compares that with what is already shown, and
 * touches the label only when the message or the language changes. The time spent on recovery
 * messages sits in a static field, so it carries over from scene to scene.
 */
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// Tells the player, in their language, when the save is not being written as usual: the disk refuses for now,
/// another copy of the game has the save, it could not be read, it comes from a newer game, or a damaged save
/// was set aside. A strip along the bottom of every scene that never takes a click.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>
    /// None hides the strip. The next four come from the store's state and last as long as it does;
    /// RestoredBackup and StartedFresh come from its recovery result and run out after
    /// RecoveryNoticeSeconds.
    /// </summary>
    public enum Message { None, WritesWaiting, InUse, Unreadable, NewerVersion, RestoredBackup, StartedFresh }

    /// <summary>Seconds (real time, over the whole run) that a notice about a set-aside save stays up.</summary>
    public const float RecoveryNoticeSeconds = 12f;
    /// <summary>
    /// Counts up while a recovery message is the current one. It is static so that a scene change
    /// does not restart the count: 5 seconds seen in one scene leave 7 for the next.
    /// </summary>
    static float _recoveryShown;

    public Text? label;
    GameObject? _strip;
    /// <summary>
    /// Starts at a value outside the enum so that the first Update never matches it: even a first
    /// result of None gets through to the code that hides the strip and records the message.
    /// </summary>
    Message _shown = (Message)(-1);
    Language _language;

    /// <summary>Adds the notice to every scene loaded from now on (a memory store has nothing to tell).</summary>
    public static void Attach()
    {
        // Each call adds another handler, so call this once per run; a second call would stack two
        // strips in each scene.
        SceneManager.sceneLoaded += (_, mode) =>
        {
            // An additive scene joins one that already has its notice, so it gets none. The store
            // is checked at each load rather than once in Attach, so the answer follows whichever
            // store is current then.
            if (mode != LoadSceneMode.Single || SettingsStore.Current.State == SaveState.Memory) return;
            var canvas = UiBuild.Canvas("SaveNotice", sortingOrder: 900, navigation: false);
            var notice = canvas.gameObject.AddComponent<SaveNotice>();
            var strip = UiBuild.Panel(canvas.transform, "SaveNoticeStrip", UiBuild.Bottom, new Vector2(0f, 14f), new Vector2(1500f, 64f), new Color(0.55f, 0.12f, 0.08f, 0.88f), 16f);
            // Both the strip and its label give up raycasts, since either one alone would still
            // catch clicks meant for buttons beneath.
            strip.raycastTarget = false;
            notice.label = UiBuild.Label(strip.transform, "SaveNoticeText", UiBuild.Center, Vector2.Zero, new Vector2(1460f, 60f), "", 26f);
            notice.label.raycastTarget = false;
            notice._strip = strip.gameObject;
            strip.gameObject.SetActive(false);
        };
    }

    /// <summary>What the player should be told about the current store now.</summary>
    public static Message Current()
    {
        var store = SettingsStore.Current;
        // State outranks recovery. A store restored from a backup that now cannot write reports
        // WritesWaiting, and the recovery notice gets its remaining seconds once the state is none
        // of these four.
        switch (store.State)
        {
            case SaveState.WritesWaiting: return Message.WritesWaiting;
            case SaveState.InUse: return Message.InUse;
            case SaveState.Unreadable: return Message.Unreadable;
            case SaveState.NewerVersion: return Message.NewerVersion;
        }
        // The recovery result is read here but not cleared, so this limit is what ends the notice.
        if (_recoveryShown >= RecoveryNoticeSeconds) return Message.None;
        return store.Recovery switch
        {
            SaveRecovery.FromBackup => Message.RestoredBackup,
            SaveRecovery.Fresh => Message.StartedFresh,
            _ => Message.None,
        };
    }

    public override void Update()
    {
        var m = Current();
        // Unscaled time keeps the count running while the game is paused with a time scale of
        // zero.
        if (m is Message.RestoredBackup or Message.StartedFresh) _recoveryShown += Time.unscaledDeltaTime;
        if (m == Message.None && _shown == Message.None) return;
        // Hiding needs no text, so the last language is kept and none is looked up.
        var language = m == Message.None ? _language : Localization.GetCurrentLanguage();
        if (m == _shown && language == _language) return;
        _shown = m;
        _language = language;
        if (m == Message.None) { _strip?.SetActive(false); return; }
        if (label.Alive()) label.text = Text(m, language);
        _strip?.SetActive(true);
        // Reached once per change of message or language, not once per frame. The log text is
        // English whatever the player reads, and WritesWaiting is left out.
        if (m != Message.WritesWaiting) Log.Info($"On screen: {Text(m, Language.English)}");
    }

    /// <summary>The notice in one of the game's languages.</summary>
    public static string Text(Message m, Language language) => (m, language) switch
    {
        (Message.None, _) => "",
        (Message.WritesWaiting, Language.Indonesian) => "Kemajuanmu belum bisa disimpan sekarang. Game menyimpannya segera setelah disk memungkinkan.",
        (Message.WritesWaiting, Language.Polish) => "Nie można teraz zapisać postępów. Gra je zachowa i zapisze, gdy tylko dysk na to pozwoli.",
        (Message.WritesWaiting, Language.Portuguese) => "Seu progresso não pode ser salvo agora. O jogo o guarda e salva assim que o disco permitir.",
        (Message.WritesWaiting, Language.Spanish) => "Tu progreso no se puede guardar ahora. El juego lo conserva y lo guardará en cuanto el disco lo permita.",
        (Message.WritesWaiting, _) => "Your progress cannot be saved right now. The game keeps it and saves it as soon as the disk allows.",
        (Message.InUse, Language.Indonesian) => "Simpanan ini sedang dipakai salinan Lanesplit lain. Kemajuan di jendela ini tidak akan disimpan.",
        (Message.InUse, Language.Polish) => "Ten zapis jest używany przez inną kopię Lanesplit. Postępy w tym oknie nie zostaną zapisane.",
        (Message.InUse, Language.Portuguese) => "Este save está em uso por outra cópia do Lanesplit. O progresso nesta janela não será salvo.",
        (Message.InUse, Language.Spanish) => "Otra copia de Lanesplit está usando esta partida. El progreso en esta ventana no se guardará.",
        (Message.InUse, _) => "This save is in use by another copy of Lanesplit. Progress in this window will not be saved.",
        (Message.Unreadable, Language.Indonesian) => "Simpananmu tidak bisa dibaca dan dibiarkan utuh. Sesi ini memakai pengaturan awal dan tidak akan disimpan.",
        (Message.Unreadable, Language.Polish) => "Nie udało się odczytać zapisu; pozostał nietknięty. Ta sesja używa ustawień domyślnych i nie zostanie zapisana.",
        (Message.Unreadable, Language.Portuguese) => "Não foi possível ler seu save; ele ficou intacto. Esta sessão usa os padrões e não será salva.",
        (Message.Unreadable, Language.Spanish) => "No se pudo leer tu partida y se dejó intacta. Esta sesión usa los valores por defecto y no se guardará.",
        (Message.Unreadable, _) => "Your save could not be read and was left untouched. This session plays on defaults and will not be saved.",
        (Message.NewerVersion, Language.Indonesian) => "Simpanan ini dari versi Lanesplit yang lebih baru. Kemajuan sesi ini tidak akan disimpan.",
        (Message.NewerVersion, Language.Polish) => "Ten zapis pochodzi z nowszej wersji Lanesplit. Postępy w tej sesji nie zostaną zapisane.",
        (Message.NewerVersion, Language.Portuguese) => "Este save vem de uma versão mais nova do Lanesplit. O progresso desta sessão não será salvo.",
        (Message.NewerVersion, Language.Spanish) => "Esta partida viene de una versión más nueva de Lanesplit. El progreso de esta sesión no se guardará.",
        (Message.NewerVersion, _) => "This save comes from a newer version of Lanesplit. Progress in this session will not be saved.",
        (Message.RestoredBackup, Language.Indonesian) => "Simpananmu rusak. File itu disisihkan dan cadangan terakhir yang baik dipulihkan.",
        (Message.RestoredBackup, Language.Polish) => "Zapis był uszkodzony. Odłożono go na bok i przywrócono ostatnią dobrą kopię zapasową.",
        (Message.RestoredBackup, Language.Portuguese) => "Seu save estava danificado. Ele foi guardado à parte e o último backup bom foi restaurado.",
        (Message.RestoredBackup, Language.Spanish) => "Tu partida estaba dañada. Se apartó y se restauró la última copia de seguridad buena.",
        (Message.RestoredBackup, _) => "Your save was damaged. It was set aside and the last good backup was restored.",
        (Message.StartedFresh, Language.Indonesian) => "Simpananmu rusak dan tidak ada cadangan yang baik. File itu disisihkan dan game dimulai dari awal.",
        (Message.StartedFresh, Language.Polish) => "Zapis był uszkodzony, a dobrej kopii zapasowej nie było. Odłożono go na bok i gra zaczyna od nowa.",
        (Message.StartedFresh, Language.Portuguese) => "Seu save estava danificado e não havia backup bom. Ele foi guardado à parte e o jogo começa do zero.",
        (Message.StartedFresh, Language.Spanish) => "Tu partida estaba dañada y no había copia buena. Se apartó y el juego empieza de cero.",
        (Message.StartedFresh, _) => "Your save was damaged and there was no good backup. It was set aside and the game starts fresh.",
        _ => "",
    };

    /// <summary>
    /// Gives the recovery notice its full time again, as at the start of a run.
    /// </summary>
    internal static void ResetStatics() => _recoveryShown = 0f;
}
