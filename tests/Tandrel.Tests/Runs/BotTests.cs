using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Runs;

/// <summary>The bot plays from the screen alone, through the same input a person's devices fill.</summary>
public sealed class BotTests
{
    private const int Seed = 135791;

    /// <summary>A Normal run in a headless host of its own, flown by a bot.</summary>
    private sealed class BotRun : IDisposable
    {
        private readonly TempDataFolder folder = new();
        public readonly HeadlessHost host;
        public readonly GameManager manager;
        public readonly Bot bot;

        public BotRun()
        {
            host = new HeadlessHost(folder.path, Seed);
            GameManager.seed = Seed;
            GameManager.gameMode = GameManager.GameMode.Normal;
            GameManager.aircraftType = PlayerController.AircraftType.Type_A;
            MainScene.Register(host.runtime, ShippedContent.Value);
            host.runtime.scenes.Register(GameScenes.TitleSceneName, _ => { });
            host.Load(MainScene.Name);
            manager = GameManager.FindGameManagerInWorld()!;
            host.Tick();
            bot = new Bot(new BotView(manager), host.input);
        }

        public void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bot.Step();
                host.Tick();
            }
        }

        public void Dispose()
        {
            host.Dispose();
            folder.Dispose();
        }
    }

    [Fact]
    public void TheBotTapsTheStageTitleAwayAndThenDragsFingerZeroWithTheFireKeyHeld()
    {
        using var run = new BotRun();
        Assert.True(run.host.RunUntil(() => run.manager.state == GameManager.State.StageTitle));
        run.bot.Step();
        Assert.True(run.bot.last.tap);
        Assert.True(run.host.input.GetMouseButton(0) || run.bot.last.tap);
        run.host.Tick();
        Assert.Equal(GameManager.State.Playing, run.manager.state);

        var fingers = new HashSet<Vector2>();
        for (int i = 0; i < 600; i++)
        {
            run.bot.Step();
            run.host.Tick();
            if (run.bot.last.fingerDown) fingers.Add(run.bot.last.finger);
            Assert.True(run.bot.last.fire);
            Assert.False(run.bot.last.tap);
        }
        // It steers: the finger went to many places, and the aircraft followed it off the spot it came in at.
        Assert.True(fingers.Count > 20, $"the finger was at {fingers.Count} places");
        Assert.NotEqual(run.manager.player.revivePosition, (Vector2)run.manager.player.entity.position);
    }

    /// <summary>
    /// Two runs of one seed show the same screen at each frame. Giving one of them other dice and another draw of the
    /// game's generator, in the middle of play, changes nothing of what the bot does in that frame: it does not read them.
    /// </summary>
    [Theory]
    [InlineData(900)]
    [InlineData(2400)]
    public void WhatTheBotDoesDoesNotChangeWhenTheDiceAreReplacedBehindTheSameScreen(int frame)
    {
        using var first = new BotRun();
        using var second = new BotRun();
        using (first.host.Enter()) first.Play(frame);
        using (second.host.Enter()) second.Play(frame);
        Assert.Equal(first.bot.last, second.bot.last);
        Assert.Equal(GameManager.State.Playing, second.manager.state);

        using (second.host.Enter())
        {
            second.manager.dice_item = new MyRandom(Seed + 1);
            second.manager.dice_stage = new MyRandom(Seed + 2);
            second.host.runtime.random.InitState(Seed + 3);
        }
        using (first.host.Enter()) first.bot.Step();
        using (second.host.Enter()) second.bot.Step();
        Assert.True(first.bot.last.fingerDown && first.bot.last.fire, $"the bot is not flying at frame {frame}: {first.bot.last}");
        Assert.Equal(first.bot.last, second.bot.last);
    }
}
