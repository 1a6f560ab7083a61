/*
 * Checks that the sound panel's sliders, the stored volumes and the live mix stay in step, that
 * the panel has texts in each language, and that the mix is heard in rendered sound. A slider
 * change is expected to reach both SettingsStore and AudioMix, and the music slider also works the
 * switch that the settings screen shows as a button. AudioMix is static, so a volume set directly
 * takes effect in the running menu.
 */
using Lanesplit.Desktop.Audio;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using Lanesplit.Tests.Desktop;

namespace Lanesplit.Tests.MenuScreens;

public class SoundSettingsTests
{
    static Slider SliderOf(string name) => GameObject.Find("Slider_" + name, true)!.GetComponent<Slider>()!;

    [Fact]
    public void The_sound_panel_sets_the_three_volumes_saves_them_and_the_music_slider_and_switch_agree()
    {
        using var host = Menu.Start(before: () => SettingsStore.SetFloat(Keys.EffectsVolume, 0.8f));
        Assert.Equal(0.8f, AudioMix.effects);                   // the menu's start gives the mix the stored volumes
        host.Tap("Button_Settings");
        host.Tap("Button_Sound", 0.3f);
        Assert.True(host.Shown("SoundPanel"));
        Assert.Equal(0.8f, SliderOf("Effects").value);

        // Pressing the middle of the master slider's track, as a mouse would.
        Assert.True(host.Press("Slider_Master"), UiSystem.Current.LastFailure);
        // The press needs a frame to be handled before the release ends it.
        host.RunFrames(1);
        host.Release("Slider_Master");
        // Two decimals are enough, since a press at a screen position only lands near the exact
        // half.
        Assert.Equal(0.5f, SettingsStore.GetFloat(Keys.Volume), 2);
        Assert.Equal(0.5f, AudioListener.volume, 2);
        Assert.Equal(0.5f, AudioMix.master, 2);

        SliderOf("Effects").value = 0.3f;
        Assert.Equal(0.3f, SettingsStore.GetFloat(Keys.EffectsVolume), 3);
        Assert.Equal(0.3f, AudioMix.effects, 3);

        // Music down to nothing is the music switched off; the switch back on brings back a volume that is heard.
        SliderOf("Music").value = 0f;
        // Music being off is stored as the presence of a key, so the checks ask HasKey and read no
        // value.
        Assert.True(SettingsStore.HasKey(Keys.MusicOff));
        var garageMenu = GameObject.FindObjectOfType<garage>()!;
        Assert.False(garageMenu.musicObject!.activeSelf);
        host.Tap("Button_SoundBack", 0.3f);
        Assert.False(host.Shown("SoundPanel"));
        host.Tap("Button_Music", 0.1f);
        Assert.False(SettingsStore.HasKey(Keys.MusicOff));
        Assert.True(garageMenu.musicObject.activeSelf);
        // The slider was left at 0, so restoring the last volume would give silence; a fixed
        // audible one is used instead.
        Assert.Equal(SoundSettings.MusicBackOn, SettingsStore.GetFloat(Keys.MusicVolume));
        host.Tap("Button_Sound", 0.3f);
        Assert.Equal(SoundSettings.MusicBackOn, SliderOf("Music").value);
        SliderOf("Music").value = 0.9f;
        Assert.Equal(0.9f, AudioMix.music, 3);

        // Bad stored values fall back to full volume.
        SettingsStore.SetFloat(Keys.MusicVolume, float.NaN);
        SettingsStore.SetFloat(Keys.EffectsVolume, 7f);
        SoundSettings.Apply();
        Assert.Equal(1f, AudioMix.music);
        Assert.Equal(1f, AudioMix.effects);
    }

    [Fact]
    public void The_sound_panel_speaks_every_language()
    {
        Assert.Null(GameTexts.Problem());
        foreach (var language in Enum.GetValues<Language>())
            foreach (var key in new[] { GameTexts.SoundTitle, GameTexts.VolumeMaster, GameTexts.VolumeMusic, GameTexts.VolumeEffects })
                Assert.NotEqual(key, GameTexts.Get(key, language));
        Assert.NotEqual(GameTexts.Get(GameTexts.VolumeEffects, Language.English), GameTexts.Get(GameTexts.VolumeEffects, Language.Polish));
    }

    [Fact]
    public void The_menu_mix_follows_the_volumes_music_alone_when_effects_are_down()
    {
        using var host = Menu.Start();
        var mix = new OfflineMix();
        for (int i = 0; i < 60; i++) mix.Frame(host);
        // Only the tail of the recording is measured, so the menu's first moments do not sway the
        // level.
        double withMusic = OfflineMix.Db(mix.Samples, mix.Frames - 24000, 24000);
        Assert.True(withMusic > -40, $"the menu plays its music ({withMusic:0.0} dBFS)");
        // This sets the mix directly and leaves slider and settings alone, so the drop measured
        // comes from the mix volume and not from the music being switched off.
        AudioMix.music = 0f;
        for (int i = 0; i < 30; i++) mix.Frame(host);
        double without = OfflineMix.Db(mix.Samples, mix.Frames - 12000, 12000);
        // The limit is relative: music at -20 dBFS must fall below -50, about a thirtieth of the
        // amplitude.
        Assert.True(without < withMusic - 30, $"music down: {without:0.0} dBFS");
    }
}
