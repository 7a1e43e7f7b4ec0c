/*
 * Checks that ServiceSlots keeps one value per type, refuses duplicates, and is reachable through
 * the engine built from the services.
 */
namespace Tavrina.Platform.Tests.Core;

/// <summary>What the layers above the engine hand their components through the engine's services.</summary>
public sealed class ServiceSlotsTests
{
    private sealed class Setup;

    private sealed class OtherSetup;

    [Fact]
    public void Each_value_is_found_under_the_type_it_was_given_as_and_a_type_nobody_gave_is_not_found()
    {
        var setup = new Setup();
        var engine = new Engine(new TestServices { Slots = { setup } });

        Assert.Same(setup, engine.Slots.Find<Setup>());
        Assert.Null(engine.Slots.Find<OtherSetup>());
        // An engine given no values still has slots to ask, and the answer is null.
        Assert.Null(new Engine(new TestServices()).Slots.Find<Setup>());
    }

    [Fact]
    public void A_second_value_of_a_type_and_a_value_given_as_a_bare_object_are_refused()
    {
        var slots = new ServiceSlots { new Setup() };

        Assert.Throws<ArgumentException>(() => slots.Add(new Setup()));
        // The type argument decides the key, so object is refused whatever the value's real type,
        // and nothing is stored.
        Assert.Throws<ArgumentException>(() => slots.Add<object>(new OtherSetup()));
        Assert.Null(slots.Find<OtherSetup>());
    }
}
