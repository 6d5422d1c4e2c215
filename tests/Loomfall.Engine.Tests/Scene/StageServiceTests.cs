/*
 * Checks how Stage.GetService finds an instance for a type. A registered instance is returned
 * first; failing that, a type that implements IStageService is made through its static Create, and
 * another type gives null. Counter, Plain and SelfRegistering stand for these cases, and Probe
 * shows that a component asks the stage its node belongs to.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.Engine.Tests.Scene;

/// <summary>The stage's registry: services made on first use, one per stage, and nothing shared between stages.</summary>
public sealed class StageServiceTests
{
    private readonly Stage stage = new(new ManualClock(), new Vector2(800, 600));

    [Fact]
    public void AServiceThatMakesItselfIsMadeOncePerStageAndAgainAfterItWasRemoved()
    {
        Counter first = stage.GetService<Counter>()!;
        Assert.Same(stage, first.Stage);
        Assert.Same(first, stage.GetService<Counter>());

        var other = new Stage(new ManualClock(), new Vector2(10, 10));
        Assert.NotSame(first, other.GetService<Counter>());
        Assert.Same(other, other.GetService<Counter>()!.Stage);

        // Removal only forgets the instance, so the next request goes through Create again and
        // gives a different object.
        Assert.True(stage.RemoveService(first));
        Counter again = stage.GetService<Counter>()!;
        Assert.NotSame(first, again);
        Assert.Same(again, stage.GetService<Counter>());
    }

    [Fact]
    public void ARegisteredServiceWinsAndOtherTypesAreOnlyWhatWasRegistered()
    {
        // Registered before the first request, so Create must not be used even though Counter has
        // one.
        var own = new Counter(stage);
        stage.SetService(own);
        Assert.Same(own, stage.GetService<Counter>());

        // Plain has no Create, so the stage can't make one and answers null until an instance is
        // set.
        Assert.Null(stage.GetService<Plain>());
        var plain = new Plain();
        stage.SetService(plain);
        Assert.Same(plain, stage.GetService<Plain>());
    }

    [Fact]
    public void AServiceThatRegistersItselfWhileBeingMadeIsTheOneReturned()
    {
        SelfRegistering made = stage.GetService<SelfRegistering>()!;
        Assert.Same(made, stage.GetService<SelfRegistering>());
        // Create has already registered its result, so the stage must neither call it twice nor
        // replace that instance.
        Assert.Equal(1, SelfRegistering.Made(stage));
    }

    [Fact]
    public void AComponentReachesItsStagesServicesAndNoneWhileDetached()
    {
        Probe attached = stage.Root.CreateChild("probe").AddComponent<Probe>();
        Assert.Same(stage.GetService<Counter>(), attached.Service<Counter>());

        var detached = new Node("loose");
        Probe loose = detached.AddComponent<Probe>();
        // A node built with new has no stage, so the lookup gives null and does not throw.
        Assert.Null(loose.Service<Counter>());
    }

    private sealed class Counter(Stage stage) : IStageService<Counter>
    {
        public Stage Stage { get; } = stage;

        public static Counter Create(Stage stage) => new(stage);
    }

    private sealed class Plain
    {
    }

    private sealed class SelfRegistering : IStageService<SelfRegistering>
    {
        /// <summary>
        /// Static because Create is static, and keyed by stage so that the count for one stage is
        /// not mixed with another's. The weak keys let finished stages be collected.
        /// </summary>
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Stage, List<SelfRegistering>> MadeOn = [];

        public static SelfRegistering Create(Stage stage)
        {
            var made = new SelfRegistering();
            MadeOn.GetOrCreateValue(stage).Add(made);
            // Registers before returning, while the GetService call that led here is still
            // running.
            stage.SetService(made);
            return made;
        }

        public static int Made(Stage stage) => MadeOn.GetOrCreateValue(stage).Count;
    }

    private sealed class Probe : Component
    {
    }
}
