using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// A label that shows one word and rewrites itself when the language changes: for texts outside the menu's
/// label list, and for the bike and outfit names that change while browsing.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    /// <summary>The word shown.</summary>
    public WordIDs word;

    /// <summary>Instead of a word, a text chosen by language (for the few names the word lists lack).</summary>
    public Func<Language, string>? byLanguage;

    /// <summary>Writes the text somewhere other than a UI label on this object; set by the scene.</summary>
    public Action<string>? write;

    /// <summary>The UI label written; by default the one on this object.</summary>
    public Text? target;

    /// <summary>The text last written.</summary>
    public string text { get; private set; } = "";

    bool _listening;

    public override void OnEnable()
    {
        if (!_listening)
        {
            Localization.LanguageChanged += OnLanguageChanged;
            _listening = true;
        }
        Refresh();
    }

    public override void OnDisable() => StopListening();

    public override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (!_listening) return;
        Localization.LanguageChanged -= OnLanguageChanged;
        _listening = false;
    }

    void OnLanguageChanged(Language _) => Refresh();

    /// <summary>Shows <paramref name="newWord"/> from now on.</summary>
    public void SetWord(WordIDs newWord)
    {
        word = newWord;
        Refresh();
    }

    public void Refresh()
    {
        text = byLanguage != null ? byLanguage(Localization.GetCurrentLanguage()) : Localization.GetText(word);
        if (write != null) write(text);
        else if ((target ??= GetComponent<Text>()) is { } label) label.text = text;
    }

    /// <summary>Shows bike <paramref name="bikeIndex"/>'s name; other indices leave the label as it is.</summary>
    public void Change_WordID_for_Bike_Name(int bikeIndex)
    {
        if (Localization.BikeNameWord(bikeIndex) is { } w) SetWord(w);
    }

    /// <summary>Shows outfit <paramref name="skinId"/>'s name; other ids leave the label as it is.</summary>
    public void Change_WordID_for_Skin_Name(int skinId)
    {
        if (Localization.SkinNameWord(skinId) is { } w) SetWord(w);
    }
}
