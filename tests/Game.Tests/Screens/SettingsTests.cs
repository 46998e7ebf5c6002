/*
 * Drives the settings popup through button clicks and checks the stored flags as well as what the
 * player sees, hears and feels. Both tests begin with OpenSettings, which builds the popup,
 * registers it, opens it and steps half a second before it collects the sliders. xUnit constructs
 * the class anew for each test, so each gets its own scene, and Dispose tears it down.
 */
using Game.Scripts.Data;
using Game.Scripts.Views;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Elements;
using Game.Scripts.Controllers;
using Platform;
using VoskStats;

namespace Game.Tests.Screens;

public sealed class SettingsTests : IDisposable
{
    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Switches_ApplyAtOnce_AndPersistIntoTheNextProcess()
    {
        var sliders = OpenSettings();
        var sound = sliders.Single(s => s.ButtonType == SliderButtonType.Sound);
        var haptic = sliders.Single(s => s.ButtonType == SliderButtonType.Haptic);
        var music = sliders.Single(s => s.ButtonType == SliderButtonType.Music);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, sound._activeImage!.fillAmount);

        ScreenScene.Click(sound._button);
        ScreenScene.Click(haptic._button);
        ScreenScene.Click(music._button);

        Assert.Equal(0f, AudioListener.volume);
        Assert.False(PlayerData.SoundEnabled || PlayerData.HapticEnabled || PlayerData.MusicEnabled);
        Assert.True(sound._negativePoint!.activeSelf && !sound._positivePoint!.activeSelf);
        // The click flips the flags, the volume and the two points at once, but the fill and the
        // point's position need time to reach their end, so frames must run before they are read.
        _scene.StepSeconds(0.7f);
        Assert.Equal(0f, sound._activeImage.fillAmount);
        Assert.Equal(sound._negativeTarget!.position.X, sound._negativePoint.transform.position.X, 2);

        // The dirty stats are saved before the restart and initialised again after it, so the
        // three flags below have to come back from the save.
        PlayerStats.SaveDirtyStats();
        _scene.Save.Restart();
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.False(PlayerData.SoundEnabled);
        Assert.False(PlayerData.HapticEnabled);
        Assert.False(PlayerData.MusicEnabled);
    }

    [Fact]
    public void HapticSwitch_PulsesWhenSwitchedOn_AndToggleButtonShowsAndHidesItsTarget()
    {
        var sliders = OpenSettings();
        // Opening the popup leaves one pulse on record. Haptics start switched on, so the first
        // click turns them off without a pulse and the second turns them on with one: 1 + 0 + 1 =
        // 2.
        Assert.Single(HapticDevice.Pulses);
        var haptic = sliders.Single(s => s.ButtonType == SliderButtonType.Haptic);

        ScreenScene.Click(haptic._button);
        ScreenScene.Click(haptic._button);
        Assert.Equal(2, HapticDevice.Pulses.Count);
        Assert.Equal(HapticType.SoftImpact, HapticDevice.Pulses[^1].Type);

        var toggle = Object.FindObjectOfType<ToggleUIButton>()!;
        Assert.False(toggle._targetUI!.activeSelf);
        ScreenScene.Click(toggle._button);
        Assert.True(toggle._targetUI.activeSelf);
        ScreenScene.Click(toggle._button);
        Assert.False(toggle._targetUI.activeSelf);
    }

    private List<SliderButton> OpenSettings()
    {
        var popup = SettingsPopupBuilder.Build(_scene.Popups.transform);
        _scene.Popups.AddDefinition(GameContentTypes.SettingsPopup, popup);
        _scene.Popups.Open(GameContentTypes.SettingsPopup);
        _scene.StepSeconds(0.5f);
        return Object.FindObjectsOfType<SliderButton>();
    }
}
