/*
 * Puts one kind of course prop at a time into a level and sends either the player's car or a
 * tagged mover through its trigger zone. CoinLevel lays out three coins, while PropLevel attaches
 * the given component to a single zone at PropSpot. Movers are created at TrafficPark, stepped
 * once and then moved in, so that the prop sees a real entry. Results are read from the panels,
 * preferences, log lines and the active state of objects the prop was given.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Audio;
using GateRally.Game.Play;
using GateRally.Game.Play.Props;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>Course props: coins, the traffic fail zone, end screen, toll plazas, arrival objects, effect switch.</summary>
public class PropsTests
{
    /// <summary>
    /// Coins lie 20 units apart along negative X, from -20 for coin 0 to -60 for coin 2, so the car
    /// can take them one at a time.
    /// </summary>
    private static Vector3 Coin(int i) => new(-20f - 20f * i, 0f, 40f);
    private static readonly Vector3 PropSpot = new(-20f, 0f, 120f);
    /// <summary>
    /// Movers wait here, far from the props, so that creating one does not set off the zone under
    /// test.
    /// </summary>
    private static readonly Vector3 TrafficPark = new(300f, 0f, 300f);

    private static LevelScene CoinLevel() => new(new LevelSceneOptions
    {
        Course = (scene, _) =>
        {
            for (var i = 0; i < 3; i++)
                LevelScene.TriggerBox(scene, "Coin" + i, "Untagged", Coin(i)).AddComponent(new Diamonds());
        },
    });

    /// <summary>One prop with a trigger zone at <see cref="PropSpot"/>.</summary>
    private static LevelScene PropLevel(Func<Scene, SceneObject, Component> addProp) => new(new LevelSceneOptions
    {
        Course = (scene, _) => addProp(scene, LevelScene.TriggerBox(scene, "Prop", "Untagged", PropSpot)),
    });

    [Fact]
    public void ThreeCoins_AddFifteen_LogTheRunningCount_AndShowOnThePanels()
    {
        using var level = CoinLevel();
        level.Prefs.SetInt("Coins", 100);
        level.Start();

        for (var i = 0; i < 3; i++)
            level.DriveTo(Coin(i));

        // Each coin is worth 5, so the balance goes from 100 to 115, while "CoinsLevel" counts
        // only this level's 15.
        Assert.Equal(115, level.Prefs.GetInt("Coins"));
        Assert.Equal(15, level.Prefs.GetInt("CoinsLevel"));
        // The logged number is the level's running count and not the balance, which would have
        // read 105, 110 and 115.
        Assert.Equal(["5NewCoins", "10NewCoins", "15NewCoins"], level.Log.Where(l => l.EndsWith("NewCoins", StringComparison.Ordinal)));
        Assert.Null(level.Scene.Find("Coin0"));
        Assert.Equal(3, level.GamePlay.coins_pickup!.PlayCount);
        var counter = level.Canvas.GetComponent<counterforpanels>()!;
        Assert.Equal("15", counter.diamondstext_Win!.Value);
        Assert.Equal("15", counter.diamondstext_Fail!.Value);
    }

    [Fact]
    public void Coin_AtTheTopOfTheBalance_KeepsItThereInsteadOfWrappingNegative()
    {
        using var level = CoinLevel();
        level.Prefs.SetInt("Coins", int.MaxValue);
        level.Start();

        level.DriveTo(Coin(0));

        // Adding 5 to the largest int would wrap to a negative number, so the balance stays at its
        // limit. The level's own count still rises by the full 5.
        Assert.Equal(int.MaxValue, level.Prefs.GetInt("Coins"));
        Assert.Equal(5, level.Prefs.GetInt("CoinsLevel"));
    }

    [Fact]
    public void FirstCoin_OnAnEmptyStore_MakesFive_AndSparklesOnTheCarForAboutASecond()
    {
        using var level = CoinLevel().Start();

        level.DriveTo(Coin(0));

        Assert.Equal(5, level.Prefs.GetInt("Coins"));
        Assert.Equal(5, level.Prefs.GetInt("CoinsLevel"));
        Assert.NotNull(level.Car.FindChild("CoinSparkle"));
        level.StepSeconds(1.1f);
        Assert.Null(level.Car.FindChild("CoinSparkle"));
        Assert.False(level.GamePlay.partical!.IsDestroyed, "the template stays for the next coin");
    }

    [Fact]
    public void Coin_EnteredByTraffic_StaysAndCountsNothing()
    {
        using var level = CoinLevel().Start();
        var traffic = LevelScene.Mover(level.Scene, "Traffic", "AI", TrafficPark);
        // This step runs with the mover still parked, so the move that follows is an entry into
        // the zone and not a start inside it.
        level.Step();

        level.MoveTo(traffic, Coin(0));

        Assert.NotNull(level.Scene.Find("Coin0"));
        // Checking for the key is stricter than checking for zero, since it also rules out a write
        // of 0.
        Assert.False(level.Prefs.HasKey("Coins"));
        Assert.DoesNotContain(level.Log, l => l.EndsWith("NewCoins", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("AI", true)]
    [InlineData("Car", false)]
    [InlineData("Untagged", false)]
    public void Over_FailsOnlyForTraffic(string tag, bool fails)
    {
        using var level = PropLevel((_, zone) => zone.AddComponent(new Over())).Start();
        var mover = LevelScene.Mover(level.Scene, "Mover", tag, TrafficPark);
        level.Step();

        level.MoveTo(mover, PropSpot);

        Assert.Equal(fails, level.Shown("Fail"));
        // The pause panel and the controls are expected in the opposite state to the fail panel,
        // so a tag that does not fail must leave both on.
        Assert.Equal(!fails, level.Panel("Pause").ActiveSelf);
        Assert.Equal(!fails, level.Controls.ActiveSelf);
    }

    /// <summary>
    /// The tag must match exactly, with its space and lower-case first letter; the "Car" tag does
    /// not open the screen.
    /// </summary>
    [Theory]
    [InlineData("car Tag", true)]
    [InlineData("Car", false)]
    public void EndScreen_OpensOnlyForTheSpacedTag(string tag, bool opens)
    {
        SceneObject? screen = null;
        using var level = PropLevel((scene, zone) =>
        {
            // The screen is created while the course is built, because it needs the scene. It
            // starts inactive so that only the zone can turn it on.
            screen = scene.CreateObject("End");
            screen.SetActive(false);
            return zone.AddComponent(new EndScreen { Endscreen = screen });
        }).Start();
        var mover = LevelScene.Mover(level.Scene, "Mover", tag, TrafficPark);
        level.Step();

        level.MoveTo(mover, PropSpot);

        Assert.Equal(opens, screen!.ActiveSelf);
    }

    [Theory]
    [InlineData("Car", true)]
    [InlineData("AI", false)]
    public void VoskCollion_ShowsItsFourObjectsOnlyForThePlayersCar(string tag, bool shows)
    {
        var parked = new List<SceneObject>();
        using var level = PropLevel((scene, zone) =>
        {
            for (var i = 0; i < 4; i++)
            {
                var o = scene.CreateObject("Parked" + i);
                o.SetActive(false);
                parked.Add(o);
            }

            return zone.AddComponent(new VoskCollion { Car = parked[0], car2 = parked[1], car3 = parked[2], car4 = parked[3] });
        }).Start();
        var mover = LevelScene.Mover(level.Scene, "Mover", tag, TrafficPark);
        level.Step();

        level.MoveTo(mover, PropSpot);

        // The four objects change together: the player's car shows them all, and traffic leaves
        // them all hidden.
        Assert.All(parked, o => Assert.Equal(shows, o.ActiveSelf));
    }

    public enum AnimatedProp
    {
        DoubleToolPlaza,
        toolplazasingle,
        AnimationofCars,
        AnimationofCars1,
    }

    [Theory]
    [InlineData(AnimatedProp.DoubleToolPlaza, "Hi")]
    [InlineData(AnimatedProp.toolplazasingle, "Hi")]
    [InlineData(AnimatedProp.AnimationofCars, "Traffic")]
    [InlineData(AnimatedProp.AnimationofCars1, null)]
    public void AnimatedProp_FirstEntryOfAnything_StartsItsAnimations_LaterEntriesChangeNothing(AnimatedProp kind, string? logLine)
    {
        var animators = new List<Animator>();
        SceneObject? box = null;
        using var level = PropLevel((scene, zone) =>
        {
            // Each animator starts disabled, so an enabled one proves that the entry started it.
            // The helper runs only in the chosen switch arm, so the list holds one or two
            // animators depending on the kind.
            SceneObject Animated(string name)
            {
                var o = scene.CreateObject(name);
                animators.Add(o.AddComponent(new Animator { Enabled = false }));
                return o;
            }

            // The box is created for each kind but handed only to AnimationofCars1, so in the
            // other cases it must stay inactive.
            box = scene.CreateObject("Box");
            box.SetActive(false);
            return kind switch
            {
                AnimatedProp.DoubleToolPlaza => zone.AddComponent(new DoubleToolPlaza { toolplaza1 = Animated("A"), toolplaza2 = Animated("B") }),
                AnimatedProp.toolplazasingle => zone.AddComponent(new toolplazasingle { toolplaza = Animated("A") }),
                AnimatedProp.AnimationofCars => zone.AddComponent(new AnimationofCars { anim1car = Animated("A"), anim2car = Animated("B") }),
                _ => zone.AddComponent(new AnimationofCars1 { anim1car = Animated("A"), anim2car = Animated("B"), box = box }),
            };
        }).Start();
        var traffic = LevelScene.Mover(level.Scene, "Traffic", "AI", TrafficPark);
        level.Step();

        level.MoveTo(traffic, PropSpot);

        Assert.All(animators, a => Assert.True(a.Enabled, "traffic starts the animation as well as the player"));
        Assert.Equal(kind == AnimatedProp.AnimationofCars1, box!.ActiveSelf);
        // The count is taken after the traffic entry, so the check below proves that the player's
        // entry adds exactly one more line. A second entry is still logged even though the
        // animators stay as they were. The kind without a line skips that check.
        var lines = level.Log.Count(l => l == logLine);
        level.DriveTo(PropSpot);
        Assert.All(animators, a => Assert.True(a.Enabled));
        if (logLine is not null)
            Assert.Equal(lines + 1, level.Log.Count(l => l == logLine));
    }

    [Fact]
    public void MasterVolume_OnlyAnEffectTurnsOnItsFirstChild()
    {
        using var level = PropLevel((_, zone) => zone.AddComponent(new MasterVolume())).Start();
        var effect = LevelScene.Mover(level.Scene, "Effect", "Effect", TrafficPark);
        var glow = level.Scene.CreateObject("Glow", effect);
        glow.SetActive(false);
        // The second mover is parked 40 units from the first, which keeps the two apart until each
        // is moved.
        var other = LevelScene.Mover(level.Scene, "Other", "AI", TrafficPark + new Vector3(0, 0, 40));
        var otherChild = level.Scene.CreateObject("Child", other);
        otherChild.SetActive(false);
        level.Step();

        // The "AI" object goes in first, so a line logged for it as well would break the
        // single-entry check at the end.
        level.MoveTo(other, PropSpot);
        Assert.False(otherChild.ActiveSelf);

        level.MoveTo(effect, PropSpot);
        Assert.True(glow.ActiveSelf);
        Assert.Single(level.Log, l => l == "Yes it is collidinggggggggggggggggggggggggg");
    }

    [Fact]
    public void Arrow_RemovesItselfAtTheFirstEntry_AndLeavesItsObject()
    {
        using var level = PropLevel((_, zone) => zone.AddComponent(new Arrow())).Start();
        var zone = level.Scene.Find("Prop")!;

        level.DriveTo(PropSpot);

        // Only the component goes. The collider and the active object must remain, which a removal
        // of the whole object would fail.
        Assert.Null(zone.GetComponent<Arrow>());
        Assert.NotNull(zone.GetComponent<Engine.Physics.BoxCollider>());
        Assert.True(zone.ActiveSelf);
    }

    [Fact]
    public void GameOver_ShowsTheFailedPanel_AndHidesTheControls()
    {
        using var level = new LevelScene().Start();

        GameManager.Instance(level.Host.Runtime)!.gameOver();

        Assert.True(level.Shown("Fail"));
        Assert.False(level.Controls.ActiveSelf);
    }
}
