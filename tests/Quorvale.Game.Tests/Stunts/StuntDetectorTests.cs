using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Profile;
using Quorvale.Game.Stunts;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Stunts;

public class StuntDetectorTests
{
    // Columns: steps of drift, cash paid when the attempt ends (the fresh balance is 500).
    [Theory]
    [InlineData(50, 0)]
    [InlineData(51, 51)]
    [InlineData(120, 120)]
    public void ADriftPaysItsScoreOnlyAboveFiftyAndOnlyWhenTheAttemptEnds(int steps, int paid)
    {
        using StuntRig rig = StuntRig.Create();
        rig.DriftFor(steps);
        Assert.Equal(steps, rig.Detector.driftScore);
        Assert.Equal(steps + " m ", rig.ScoreLine);

        // The attempt outlives the drift by 2 s: nothing is paid or cleared before.
        rig.Seconds(1.9f);
        Assert.True(rig.Detector.attemptingDrift);
        Assert.Equal(500, PrefManager.PlayerLocalMoney);
        rig.Seconds(0.2f);
        Assert.False(rig.Detector.attemptingDrift);
        Assert.Equal(500 + paid, PrefManager.PlayerLocalMoney);
        Assert.Equal(0f, rig.Detector.driftScore);
        Assert.Equal("", rig.Label);
        Assert.Equal("", rig.Reward);
        Assert.Equal(" ", rig.ScoreLine);
        Assert.False(rig.BonusShown);

        // Paid once: later drift-free steps add nothing.
        rig.Seconds(1f);
        Assert.Equal(500 + paid, PrefManager.PlayerLocalMoney);
    }

    [Fact]
    public void LabelsChangeOnTheStepAfterEachBandEdge()
    {
        using StuntRig rig = StuntRig.Create();
        var seen = new Dictionary<int, (string Label, Colour Colour, string Reward, bool Bonus)>();
        rig.DriftFor(502, r => seen[(int)r.Detector.driftScore] = (r.Label, r.LabelColour, r.Reward, r.BonusShown));

        // Columns: score, label, colour. A band edge keeps the previous step's label.
        (int Score, string Label, Colour Colour)[] expected =
        {
            (1, "DRIFT", Colour.White),
            (49, "DRIFT", Colour.White),
            (50, "DRIFT", Colour.White),
            (51, "GOOD DRIFT", new Colour(1f, 235f / 255f, 4f / 255f)),
            (100, "GOOD DRIFT", new Colour(1f, 235f / 255f, 4f / 255f)),
            (101, "AWESOME DRIFT", Colour.Green),
            (200, "AWESOME DRIFT", Colour.Green),
            (201, "AMAZING DRIFT", Colour.Red),
            (300, "AMAZING DRIFT", Colour.Red),
            (301, "INSANE DRIFT", new Colour(0f, 1f, 1f)),
            (500, "INSANE DRIFT", new Colour(0f, 1f, 1f)),
            (501, " WOO!", Colour.Blue),
        };
        foreach ((int score, string label, Colour colour) in expected)
        {
            Assert.Equal((score, label, colour), (score, seen[score].Label, seen[score].Colour));
        }

        // The reward and the bonus panel appear once the drift is worth money.
        Assert.Equal(("", false), (seen[50].Reward, seen[50].Bonus));
        Assert.Equal(("51", true), (seen[51].Reward, seen[51].Bonus));
        Assert.Equal("502", seen[502].Reward);
    }

    [Fact]
    public void ADriftEndsOnTheStepTheSlipDropsButSlowSlidingOnlyDecaysTheHold()
    {
        using StuntRig rig = StuntRig.Create();
        rig.DriftFor(10);
        // The slip fell below the limit: no hold, drifting is false at once.
        Assert.False(rig.Detector.drifting);
        Assert.Equal(0f, rig.Detector.driftCancelTime);
        Assert.True(rig.Detector.attemptingDrift);

        // From a fast slide (hold 2) a slow one keeps the drift for 2 / (0.05 × 4 wheels) steps.
        rig.Motion = Motion.Slide;
        rig.Steps(5);
        Assert.Equal(2f, rig.Detector.driftCancelTime);
        rig.SlideSpeed = 3f;
        int alive = 0;
        for (int i = 0; i < 20 && (i < 2 || rig.Detector.drifting); i++)
        {
            rig.Steps(1);
            if (rig.Detector.drifting && rig.Body.Velocity.Length() < 5f)
            {
                alive++;
            }
        }
        Assert.InRange(alive, 9, 10);
        Assert.False(rig.Detector.drifting);

        // A slow slide from a standing hold never drifts.
        float score = rig.Detector.driftScore;
        rig.Steps(10);
        Assert.Equal(score, rig.Detector.driftScore);
    }

    [Fact]
    public void AirTimeScoresThreeAStepAndItsLabelReplacesARunningDrift()
    {
        using StuntRig rig = StuntRig.Create();
        rig.DriftFor(20);
        Assert.Equal("DRIFT", rig.Label);

        // Thrown up fast: every wheel leaves the ground.
        rig.Motion = Motion.Free;
        rig.Body.Velocity = new Vector3(0f, 6f, 12f);
        rig.Steps(3);
        Assert.True(rig.Detector.jumping);
        Assert.True(rig.Detector.attemptingDrift); // the drift attempt is still on
        Assert.Equal("AWESOME JUMP!", rig.Label);
        Assert.Equal(Colour.Green, rig.LabelColour);
        Assert.Equal("", rig.Detector.driftText);
        float jump = rig.Detector.jumpScore;
        Assert.Equal(0f, jump % 3f);
        Assert.Equal(" " + jump + " m", rig.ScoreLine);

        // Air earns nothing, and the drift before it was under 50.
        rig.Seconds(6f);
        Assert.False(rig.Detector.attemptingJump);
        Assert.Equal(0f, rig.Detector.jumpScore);
        Assert.Equal(500, PrefManager.PlayerLocalMoney);
        Assert.Equal("", rig.Label);
    }

    [Fact]
    public void ACrashVoidsTheDriftAndScoringResumesTwoSecondsAfterTheContactEnds()
    {
        using StuntRig rig = StuntRig.Create();
        // A wall on the car's right, which it slides into.
        Build.Object(rig.Host, "Wall", o =>
        {
            o.Transform.Position = new Vector3(4f, 1f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 20f);
        });
        rig.Motion = Motion.Slide;
        for (int i = 0; i < 100 && !rig.Detector.colliding; i++)
        {
            rig.Steps(1);
        }
        Assert.True(rig.Detector.colliding);
        Assert.True(rig.Detector.attemptingDrift);

        // Pulled clear; while the crash state lasts nothing scores.
        rig.Motion = Motion.Free;
        rig.Body.Position = new Vector3(-30f, rig.Body.Position.Y, 0f);
        rig.Body.Rotation = Quaternion.Identity;
        rig.Body.Velocity = Vector3.Zero;
        rig.Steps(2);
        rig.Motion = Motion.Slide;
        rig.Seconds(1.5f);
        Assert.True(rig.Detector.colliding);
        Assert.Equal(0f, rig.Detector.driftScore);

        rig.Seconds(1f);
        Assert.False(rig.Detector.colliding);
        Assert.True(rig.Detector.driftScore > 10f);

        // The voided drift paid nothing.
        float score = rig.Detector.driftScore;
        Assert.Equal(500, PrefManager.PlayerLocalMoney);
        Assert.True(score < 50f);
    }

    [Fact]
    public void LandingOnTheGroundIsNoCrash()
    {
        using StuntRig rig = StuntRig.Create();
        // A low deck between the wheels, which the hull comes down on when the suspension gives.
        Build.Object(rig.Host, "Deck", o =>
        {
            o.Transform.Position = new Vector3(0f, 0.175f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.35f, 30f);
        });
        var contacts = rig.Car.AddComponent<ContactCounter>();
        rig.Body.Position += new Vector3(0f, 3f, 0f);
        rig.Body.Velocity = new Vector3(0f, -8f, 1f);
        rig.Seconds(1.5f);
        Assert.True(contacts.Started > 0, "the hull should have touched the ground");
        Assert.False(rig.Detector.colliding);
    }

    [Fact]
    public void WithoutAGameplayControllerOrInTheMenuTheDetectorDoesNothing()
    {
        using (StuntRig rig = StuntRig.Create(withGameManager: false))
        {
            Assert.False(rig.Detector.isActive);
            rig.Motion = Motion.Slide;
            rig.Steps(30);
            Assert.Equal(0f, rig.Detector.driftScore);
            Assert.Null(rig.Detector.DriftStats);
        }
        using (StuntRig rig = StuntRig.Create())
        {
            rig.Host.Scenes.Register("Menu", _ => { });
            rig.Host.Scenes.LoadScene("Menu");
            rig.Steps(1);
            // The car went with the old scene; a detector made in the menu stays idle.
            StuntDetector menuCar = Build.Component<StuntDetector>(rig.Host);
            rig.Steps(5);
            Assert.Equal(0f, menuCar.driftScore);
            Assert.Equal("", menuCar.driftText);
        }
    }

    /// <summary>Counts collision starts on the car, whatever their direction.</summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Started { get; private set; }

        protected override void OnCollisionStarted(Collision collision) => Started++;
    }
}
