#pragma warning disable CS8981 // the menu's central component keeps its lower-case name
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

// The sound panel of the settings: master, music and effects volumes.
public partial class garage
{
    public GameObject? soundPanel;
    public Slider? masterVolumeSlider, musicVolumeSlider, effectsVolumeSlider;
    float _lastVolumeClick = -1f;

    public void Button_Sound()
    {
        Audio_Play_Plop();
        Sound_Sliders_Set();
        Hud.Show(soundPanel, true);
        cloud_init.Loganal("settings_sound_panel");
    }

    public void Exit_Sound_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(soundPanel, false);
    }

    /// <summary>The sliders show the stored volumes (music at nothing while the music is switched off).</summary>
    public void Sound_Sliders_Set()
    {
        masterVolumeSlider?.SetValueWithoutNotify(SoundSettings.Master);
        musicVolumeSlider?.SetValueWithoutNotify(SettingsStore.HasKey(Keys.MusicOff) ? 0f : SoundSettings.Music);
        effectsVolumeSlider?.SetValueWithoutNotify(SoundSettings.Effects);
    }

    public void Master_Volume_Changed(float v) => SoundSettings.SetMaster(v);

    public void Effects_Volume_Changed(float v)
    {
        SoundSettings.SetEffects(v);
        // A click at the new level, so the player hears what was chosen (not one per step of a drag).
        if (Time.unscaledTime - _lastVolumeClick < 0.2f) return;
        _lastVolumeClick = Time.unscaledTime;
        Audio_Play_Plop();
    }

    public void Music_Volume_Changed(float v)
    {
        bool heard = SoundSettings.SetMusic(v);
        bool off = SettingsStore.HasKey(Keys.MusicOff);
        if (heard && off) Music_On();
        else if (!heard && !off) Music_Off();
    }
}
