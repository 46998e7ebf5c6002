/*
 * Times the callbacks of the coin burst and watches the currency counter run up to a new balance,
 * both on a small canvas made by hand. xUnit creates a new instance of the class for each test
 * case, so each gets its own ScreenScene, which Dispose tears down. Canvas supplies the root, and
 * Animator adds a burst with the wanted number of coins and a target.
 */
using System.Numerics;
using Game.Scripts.Data;
using Game.Scripts.Views.Builders;
using Game.Scripts.Views.Elements;
using Platform;

namespace Game.Tests.Screens;

public sealed class CoinTests : IDisposable
{
    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void Move_CallsFirstThenLast_AtTheArrivalsOfTheFirstAndLastCoin(int coins)
    {
        var animator = Animator(coins);
        var calls = new List<(string What, float At)>();
        var start = Time.time;
        animator.Move(() => calls.Add(("first", Time.time - start)), () => calls.Add(("last", Time.time - start)));

        Assert.True(_scene.Host.StepUntil(() => calls.Count == 2, 600));

        Assert.Equal(new[] { "first", "last" }, calls.Select(c => c.What));
        Assert.InRange(calls[0].At, 1.74f, 1.8f);
        // Each further coin lands 0.05 s after the one before, so with ten the last is due between
        // 2.19 and 2.25 s. With one coin both callbacks share a window, and first must still come
        // before last.
        Assert.InRange(calls[1].At, 1.74f + (0.05f * (coins - 1)), 1.8f + (0.05f * (coins - 1)));
        Assert.All(animator._coins, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void Move_DuringAFlight_ReplacesTheCallbacksOfEveryLaterArrival()
    {
        var animator = Animator(3);
        var calls = new List<string>();
        animator.Move(() => calls.Add("old first"), () => calls.Add("old last"));
        // 0.3 s is well short of the first arrival at about 1.74 s, so neither old callback has
        // run when the second Move comes.
        _scene.StepSeconds(0.3f);
        animator.Move(() => calls.Add("new first"), () => calls.Add("new last"));

        _scene.StepSeconds(3f);

        Assert.Equal(new[] { "new first", "new last" }, calls);
    }

    [Fact]
    public void Counter_CountsToANewBalance_AndIgnoresAWriteOfTheSameValue()
    {
        var root = Canvas();
        var counter = CoinCounterBuilder.Build(root);
        _scene.Host.Step();
        Assert.Equal("0", counter._currencyText!.text);

        PlayerData.CurrencyAmount = 0;
        _scene.Host.Step();
        // No active tween means that writing the balance already shown started no count.
        Assert.Equal(0, Platform.Tweening.DOTween.TotalActiveTweens());

        PlayerData.CurrencyAmount = 1500;
        _scene.StepSeconds(0.5f);
        // Still short of the total after 0.5 s and there by 1.1 s: the two checks bracket the
        // length of the count.
        Assert.NotEqual(KiloFormatter.KiloFormat(1500), counter._currencyText.text);
        _scene.StepSeconds(0.6f);
        Assert.Equal(KiloFormatter.KiloFormat(1500), counter._currencyText.text);
        Assert.Equal(1500, counter.CurrentCoin);
    }

    private static RectTransform Canvas()
    {
        var go = new GameObject("Canvas");
        var rt = go.AddComponent<RectTransform>();
        go.AddComponent<Platform.UI.Canvas>();
        go.AddComponent<Platform.UI.CanvasScaler>();
        return rt;
    }

    private static MovingCoinAnimator Animator(int coins)
    {
        var root = Canvas();
        var burst = GameObject.Create("Burst", root);
        // The burst stays inactive until its coins and target are attached, so whatever the
        // animator does on activation finds them in place.
        burst.SetActive(false);
        burst.AddComponent<RectTransform>();
        var animator = burst.AddComponent<MovingCoinAnimator>();
        for (var i = 0; i < coins; i++)
        {
            var coin = GameObject.Create("Coin", burst.transform);
            coin.AddComponent<RectTransform>();
            animator._coins.Add(coin.transform);
        }

        var target = GameObject.Create("Target", root);
        target.AddComponent<RectTransform>().anchoredPosition = new Vector2(400, 800);
        animator._targetPosition = target.transform;
        burst.SetActive(true);
        return animator;
    }
}
