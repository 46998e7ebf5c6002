/*
 * Checks vibration trains by stepping the scene's clock and reading the pulses, with their type
 * and time, that the haptic device recorded. The controller is driven through static calls, and
 * the player's haptic setting decides whether a call leads to pulses.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;

namespace Game.Tests.Screens;

public sealed class HapticTests : IDisposable
{
    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void EndlessTrain_PulsesAtOnce_ThenEveryIntervalUntilStopped(bool enabled, int expected)
    {
        PlayerData.HapticEnabled = enabled;
        HapticController.StartCustomEndlessHaptic(HapticType.SoftImpact, 0.5f);
        // Pulses come about 0.8 seconds apart for the 0.5 passed in, so two seconds hold three of
        // them, near 0, 0.8 and 1.6. The two seconds after the stop must add none.
        _scene.StepSeconds(2f);
        HapticController.StopCustomEndlessHaptic();
        _scene.StepSeconds(2f);

        Assert.Equal(expected, HapticDevice.Pulses.Count);
        Assert.All(HapticDevice.Pulses, p => Assert.Equal(HapticType.SoftImpact, p.Type));
        if (expected > 0)
        {
            Assert.InRange(HapticDevice.Pulses[1].Time - HapticDevice.Pulses[0].Time, 0.79f, 0.84f);
        }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void CountedTrain_PlaysItsAmount_OneIntervalApart(bool enabled, int expected)
    {
        PlayerData.HapticEnabled = enabled;
        var start = Platform.Time.unscaledTime;
        HapticController.StartCustomContiniousHaptic(HapticType.MediumImpact, 3, 0.2f);
        _scene.StepSeconds(2f);

        Assert.Equal(expected, HapticDevice.Pulses.Count);
        for (var i = 0; i < expected; i++)
        {
            // Unlike the endless train, this one waits an interval before its first pulse: they
            // fall near 0.2, 0.4 and 0.6 seconds, with slack for the frame length.
            Assert.InRange(HapticDevice.Pulses[i].Time - start, (0.2f * (i + 1)) - 0.01f, (0.2f * (i + 1)) + 0.05f);
        }
    }

    [Fact]
    public void SwitchingHapticsOff_StopsARunningTrainAtItsNextFrame_AndSilencesSinglePulses()
    {
        PlayerData.HapticEnabled = true;
        HapticController.StartCustomEndlessHaptic(HapticType.LightImpact, 0);
        _scene.Host.Step();
        Assert.Single(HapticDevice.Pulses);

        PlayerData.HapticEnabled = false;
        HapticController.StartHardHaptic();
        _scene.StepSeconds(2f);
        // The count stays at one, so neither the running train nor the single hard pulse got
        // through while the setting was off.
        Assert.Single(HapticDevice.Pulses);

        PlayerData.HapticEnabled = true;
        HapticController.StartHardHaptic();
        Assert.Equal(HapticType.HeavyImpact, HapticDevice.Pulses[^1].Type);
    }
}
