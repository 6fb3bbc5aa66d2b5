/*
 * Exercises the table that gives each game action a key, a second key and a pad button. Bind
 * either takes a free name, swaps places with the current holder, or refuses the name and returns
 * false. Each test changes a table of its own and compares it with the shared
 * ControlBindings.Defaults. The last two tests check the defaults themselves for gaps, clashes and
 * reserved names.
 */
using Sitework.Game.Settings;

namespace Sitework.Tests.Settings;

public class ControlBindingsTests
{
    [Theory]
    [InlineData(BindingSlot.Key, "K")]
    [InlineData(BindingSlot.AltKey, "Kp8")]
    [InlineData(BindingSlot.Button, "LeftTrigger2")]
    public void AFreeKeyOrButtonTakesThePlaceAndNothingElseMoves(BindingSlot slot, string name)
    {
        var bindings = new ControlBindings();

        Assert.True(bindings.Bind(GameAction.Throttle, slot, name));

        Assert.Equal(name, bindings[GameAction.Throttle][slot]);
        // Comparing whole rows shows that taking a free name triggers no swap elsewhere.
        foreach (var action in GameActions.All.Where(a => a != GameAction.Throttle))
        {
            Assert.Equal(ControlBindings.Defaults[action], bindings[action]);
        }
    }

    /// <summary>
    /// Throttle starts on W, so when it takes Q from ArrowLeft, ArrowLeft receives W. In the third
    /// row both places belong to Throttle, and its two keys change places. In the last row
    /// HandBrake has no second key to give, so CameraView is left with null.
    /// </summary>
    [Theory]
    // Another action's first key, another action's second key, this action's own other key, a pad button.
    [InlineData(GameAction.Throttle, BindingSlot.Key, "Q", GameAction.ArrowLeft, BindingSlot.Key, "W")]
    [InlineData(GameAction.Throttle, BindingSlot.Key, "Down", GameAction.Brake, BindingSlot.AltKey, "W")]
    [InlineData(GameAction.Throttle, BindingSlot.Key, "Up", GameAction.Throttle, BindingSlot.AltKey, "W")]
    [InlineData(GameAction.HandBrake, BindingSlot.Button, "RightFaceUp", GameAction.SwitchTool, BindingSlot.Button, "RightFaceLeft")]
    [InlineData(GameAction.HandBrake, BindingSlot.AltKey, "C", GameAction.CameraView, BindingSlot.Key, null)]
    public void AKeyInUseSwapsPlacesSoTheOtherActionKeepsWhatThisPlaceHad(
        GameAction action, BindingSlot slot, string name, GameAction other, BindingSlot otherSlot, string? otherGets)
    {
        var bindings = new ControlBindings();

        Assert.True(bindings.Bind(action, slot, name));

        Assert.Equal(name, bindings[action][slot]);
        Assert.Equal(otherGets, bindings[other][otherSlot]);
        // The flag tells Holder whether to look among buttons or keys. The name must now be found
        // at its new place, not at the one it was taken from.
        Assert.Equal((action, slot), bindings.Holder(name, slot == BindingSlot.Button));
    }

    /// <summary>
    /// The refused names are of three kinds: real keys or buttons that may not be bound, such as
    /// Enter, names that do not exist, and names of the wrong device for the slot, such as W as a
    /// button.
    /// </summary>
    [Theory]
    [InlineData(BindingSlot.Key, "Enter")]
    [InlineData(BindingSlot.Key, "F11")]
    [InlineData(BindingSlot.Key, "NoSuchKey")]
    [InlineData(BindingSlot.Key, "LeftFaceUp")]
    [InlineData(BindingSlot.Button, "W")]
    [InlineData(BindingSlot.Button, "RightFaceDown")]
    public void NamesThatCannotGoThereAreRefusedAndNothingChanges(BindingSlot slot, string name)
    {
        var bindings = new ControlBindings();

        Assert.False(bindings.Bind(GameAction.Brake, slot, name));

        // A false result is not enough on its own, because a refused name must not leave a
        // half-made swap behind.
        Assert.All(GameActions.All, a => Assert.Equal(ControlBindings.Defaults[a], bindings[a]));
    }

    [Fact]
    public void RestoringTheDefaultsUndoesEveryChange()
    {
        var bindings = new ControlBindings();
        bindings.Bind(GameAction.Throttle, BindingSlot.Key, "I");
        // W is free by now, since Throttle has just moved to I, so this is a plain bind. Together
        // with the cleared Minimap key, the table then differs from the defaults in three rows.
        bindings.Bind(GameAction.Pause, BindingSlot.Key, "W");
        bindings.Clear(GameAction.Minimap, BindingSlot.Key);

        bindings.RestoreDefaults();

        Assert.All(GameActions.All, a => Assert.Equal(ControlBindings.Defaults[a], bindings[a]));
    }

    [Fact]
    public void EveryActionHasItsOwnSingleKeyAndNoKeyOrButtonWorksTwoActions()
    {
        // First and second keys go into one list because they share the keyboard, so a clash
        // between the two kinds also counts. OfType drops the places that are empty.
        var keys = ControlBindings.Defaults.Values.SelectMany(b => new[] { b.Key, b.AltKey }).OfType<string>().ToList();
        var buttons = ControlBindings.Defaults.Values.Select(b => b.Button).OfType<string>().ToList();

        Assert.All(GameActions.All, a => Assert.NotNull(ControlBindings.Defaults[a].Key));
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
        Assert.All(keys, k => Assert.True(InputNames.IsBindableKey(k), k));
        Assert.All(buttons, b => Assert.True(InputNames.IsBindableButton(b), b));
        // Each action drives its own game key. If two shared one, pressing either binding would
        // work both actions.
        Assert.Equal(GameActions.All.Count, GameActions.All.Select(GameActions.KeyOf).Distinct().Count());
    }

    [Fact]
    public void ThePadCanWorkTheFreePlaySwitchesAndNoDefaultButtonIsATriggerThatDrivingPresses()
    {
        Assert.Equal("MiddleLeft", ControlBindings.Defaults[GameAction.NextMachine].Button);
        Assert.Equal("RightFaceUp", ControlBindings.Defaults[GameAction.SwitchTool].Button);
        var buttons = ControlBindings.Defaults.Values.Select(b => b.Button).OfType<string>();
        // The triggers are only kept out of the defaults. A player can still bind one, as the
        // LeftTrigger2 case of the first test does.
        Assert.DoesNotContain("LeftTrigger2", buttons);
        Assert.DoesNotContain("RightTrigger2", buttons);
        Assert.DoesNotContain(InputNames.ReservedButton, buttons);
    }
}
