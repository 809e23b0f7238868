/*
 * Drives the highway without an autopilot in most tests, by teleporting the car forward in steps
 * and letting frames pass so that the road can build ahead and recycle behind. The stage is set
 * through the saved level, and decides the finish distance and how busy the road is. Results are
 * read from the EndlessRoad component, the scene's objects and the preference store.
 */
using GateRally.Engine;
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Endless;

/// <summary>The highway is built ahead and taken away behind; its finish and its best distance.</summary>
public class EndlessRoadTests
{
    [Fact]
    public void DrivingOn_KeepsTheSameAmountOfRoad_HoweverFar()
    {
        // Stage 50 puts the finish 20 km out, far beyond this drive.
        using var game = new EndlessGame("50");
        var road = game.Road;
        var startObjects = game.Scene.Objects.Count;
        var most = 0;
        // The steps are short against the whole drive, so the limits are checked all along the way
        // and not only at its end. The last stop is 7980 m.
        for (var z = 100f; z <= 8000f; z += 40f)
        {
            game.MoveCarTo(z);
            game.Host.Step(2);
            most = Math.Max(most, game.Scene.Objects.Count);
            // The limit is the stretches ahead, the stretches behind and the one the car is on.
            Assert.True(road.ChunksAlive <= EndlessRoad.ChunksAhead + EndlessRoad.ChunksBehind + 1, $"at {z} m the scene holds {road.ChunksAlive} stretches");
        }

        Assert.True(road.ChunksRecycled > 90, $"stretches behind were taken away ({road.ChunksRecycled})");
        Assert.True(road.BuiltTo > 8000f + EndlessRoad.ChunkLength * (EndlessRoad.ChunksAhead - 1), "the road stays built ahead of the car");
        Assert.True(most < startObjects * 1.6, $"objects stay bounded: {startObjects} at the start, at most {most} on the way");
    }

    [Theory]
    [InlineData(1, 1000f)]
    [InlineData(2, 1400f)]
    [InlineData(10, 4600f)]
    public void FinishLine_LiesFurtherOutStageByStage(int stage, float distance)
    {
        // The distance grows by 400 m a stage from 1000 m: stage 10 gives 1000 + 9 × 400 = 4600 m.
        Assert.Equal(distance, new EndlessStage(stage).FinishDistance);
        using var game = new EndlessGame(stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The finish object exists only once its part of the road is built, so the car is put 300
        // m before it. Distances count from StartZ, not from zero.
        game.MoveCarTo(EndlessRoad.StartZ + distance - 300f);
        game.Host.Step(10);

        var finish = game.Scene.Find("Finish");
        Assert.NotNull(finish);
        Assert.Equal(EndlessRoad.StartZ + distance, finish.Transform.Position.Z, 1);
    }

    [Fact]
    public void HarderStages_HoldMoreHurdlesAndTraffic()
    {
        int Count(int stage)
        {
            using var game = new EndlessGame(stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var total = 0;
            for (var z = 200f; z <= 1000f; z += 80f)
            {
                game.MoveCarTo(z);
                game.Host.Step(3);
                // Hazards go away with the road behind, so the peak held at any one stop is
                // compared, not a sum over the drive.
                total = Math.Max(total, game.Road.Hazards.Count);
            }

            return total;
        }

        Assert.True(Count(8) > Count(1), "stage 8 is busier than stage 1");
    }

    [Fact]
    public void Finish_CompletesTheStage_OpensNoCourseLevelCounter_AndKeepsTheBest()
    {
        // A plain autopilot run comes first, so a stage that cannot be driven fails with its
        // description and not as a timeout in the wait below.
        var run = EndlessCheck.RunStage(1);
        Assert.True(run.Passed, EndlessCheck.Describe(run));

        using var game = new EndlessGame("1", prefs =>
        {
            // Both counters start at 1 and must still be 1 after the finish, which shows that
            // completing an endless stage unlocks no course level.
            prefs.SetInt(PrefKeys.Lock, 1);
            prefs.SetInt(PrefKeys.Lock1, 1);
            prefs.SetString(PrefKeys.RunMode, "gameplay");
        });
        Tools.Autopilot.Attach(game.Host.Runtime);
        Assert.True(game.Host.StepUntil(() => game.Canvas.FindChild("Complete")!.ActiveSelf, 60 * 120), "the autopilot reaches the finish");
        game.Host.Step();

        Assert.Equal(1, game.Host.Store.GetInt(PrefKeys.Lock));
        Assert.Equal(1, game.Host.Store.GetInt(PrefKeys.Lock1));
        // Stage 1 is 1000 m long; the limit leaves 10 m of slack.
        Assert.True(game.Host.Store.GetInt(EndlessStage.BestKey) >= 990, "the best distance is saved when the run ends");
    }

    [Fact]
    public void Best_IsSavedAsTheCarGoes_AndShownAgainNextTime()
    {
        // The stage 50 finish is far off, so this best is stored while the run is still going.
        using (var game = new EndlessGame("50"))
        {
            game.MoveCarTo(650f);
            game.Host.Step(3);
            Assert.True(game.Host.Store.GetInt(EndlessStage.BestKey) >= 600);
        }

        // This game gets its own stored best, so the label check does not depend on the drive
        // above.
        using var again = new EndlessGame("1", prefs => prefs.SetInt(EndlessStage.BestKey, 640));
        var best = again.Canvas.GetChild(3).FindChild("Best")!.GetComponent<Engine.Widgets.Text>()!;
        Assert.Equal("Best 640 m", best.Value);
    }
}
