/*
 * Tests the step from physical keys and pad buttons to the game's own keys. KeyMap.Use installs a
 * bindings table in static state, and KeyMap.Held then answers for one game key by querying
 * functions that say what is physically down. Most tests pass in fake queries; the last one feeds
 * the answers to a simulated host and compares how far a truck drives. Dispose lifts the
 * suspension and reinstalls the default bindings, so each test starts from the same map.
 */
using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.InputDevices;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Vehicles;
using Sitework.Game.Settings;
using Sitework.Tests.Physics;

namespace Sitework.Tests.Settings;

/// <summary>The window's key map built from the bindings table, and what it drives.</summary>
public sealed class KeyMapBindingTests : IDisposable
{
    public void Dispose()
    {
        KeyMap.Suspended = false;
        KeyMap.Use(new ControlBindings());
    }

    /// <summary>
    /// Asks about the keyboard alone: the array stands for the physical keys held, and null means
    /// there is no pad to query.
    /// </summary>
    private static bool Held(Key key, params KeyboardKey[] down) => KeyMap.Held(key, down.Contains, null);

    [Fact]
    public void ARebindMovesTheActionToTheNewKeyAndTheSwappedActionToTheOld()
    {
        var bindings = new ControlBindings();
        // Throttle takes Q from ArrowLeft, which gets W in return. The game key W therefore
        // answers to physical Q, and the game key Q to physical W.
        bindings.Bind(GameAction.Throttle, BindingSlot.Key, "Q");
        KeyMap.Use(bindings);

        Assert.True(Held(Key.W, KeyboardKey.Q));
        // The second key is a separate place, so it keeps working after the first one is rebound.
        Assert.True(Held(Key.W, KeyboardKey.Up));
        Assert.False(Held(Key.W, KeyboardKey.W));
        Assert.True(Held(Key.Q, KeyboardKey.W));
        Assert.False(Held(Key.Q, KeyboardKey.Q));
    }

    [Fact]
    public void FixedKeysStayUnlessTheirPhysicalKeyIsBoundToAnAction()
    {
        var bindings = new ControlBindings();
        bindings.Bind(GameAction.Throttle, BindingSlot.Key, "R");
        KeyMap.Use(bindings);

        Assert.True(Held(Key.Enter, KeyboardKey.KpEnter));
        Assert.True(Held(Key.F11, KeyboardKey.F11));
        Assert.True(Held(Key.W, KeyboardKey.R));
        // Physical R now works the throttle. Leaving it on the game key R as well would make one
        // press do two things.
        Assert.False(Held(Key.R, KeyboardKey.R));
        // The keyboard query always says no, so only the pad button can make this true.
        Assert.True(KeyMap.Held(Key.Enter, _ => false, b => b == GamepadButton.RightFaceDown));
        Assert.True(KeyMap.Held(Key.Escape, _ => false, b => b == GamepadButton.MiddleRight));
    }

    [Fact]
    public void ThePadsBBacksOutOfMenusWhateverItWorksInTheGame()
    {
        static bool Pad(Key key, GamepadButton pressed) => KeyMap.Held(key, _ => false, b => b == pressed);

        Assert.True(Pad(Key.Back, GamepadButton.RightFaceRight));
        Assert.True(Pad(Key.Digit3, GamepadButton.RightFaceRight));
        // Before this rebind the button works Digit3 as well as Back. Afterwards it works Space
        // for the hand brake, while Back stays on it, so menus can still be left.
        var bindings = new ControlBindings();
        bindings.Bind(GameAction.HandBrake, BindingSlot.Button, "RightFaceRight");
        KeyMap.Use(bindings);
        Assert.True(Pad(Key.Back, GamepadButton.RightFaceRight));
        Assert.True(Pad(Key.Space, GamepadButton.RightFaceRight));
        Assert.False(Pad(Key.Back, GamepadButton.RightFaceLeft));
    }

    [Fact]
    public void WhileABindingWaitsForItsKeyNoPhysicalKeyWorksTheGame()
    {
        KeyMap.Suspended = true;

        // Both queries report everything as pressed, so a false answer for every game key can only
        // come from the suspension.
        Assert.All(Enum.GetValues<Key>(), k => Assert.False(KeyMap.Held(k, _ => true, _ => true), k.ToString()));

        KeyMap.Suspended = false;
        Assert.True(Held(Key.Escape, KeyboardKey.Escape));
    }

    [Fact]
    public void EveryNameTheSettingsCanHoldIsARealKeyOrButton()
    {
        // The settings hold keys and buttons as plain names. A name that passes their check but
        // has no counterpart here could be bound and would then do nothing.
        Assert.All(InputNames.BindableKeys, k => Assert.True(KeyMap.ToKeyboardKey(k) is not null, k));
        Assert.All(InputNames.BindableButtons, b => Assert.True(KeyMap.ToButton(b) is not null, b));
        Assert.All(InputNames.ReservedKeys, k => Assert.False(InputNames.IsBindableKey(k), k));
    }

    [Fact]
    public void TheThrottleOnItsNewKeyDrivesTheVehicleExactlyAsTheOldKeyDid()
    {
        var before = DriveHolding(new ControlBindings(), KeyboardKey.W);
        var rebound = new ControlBindings();
        rebound.Bind(GameAction.Throttle, BindingSlot.Key, "I");
        var after = DriveHolding(rebound, KeyboardKey.I);
        var oldKey = DriveHolding(rebound, KeyboardKey.W);

        Assert.True(before.Z < -5f, $"the truck drove forward ({before})");
        // Exact equality works because both runs feed the host the same game keys on the same
        // frames, so the simulation must end in the same place.
        Assert.Equal(before, after);
        Assert.True(Vector3.Distance(oldKey, Vector3.Zero) < 0.5f, $"the old key does nothing now ({oldKey})");
    }

    // A truck on flat ground; every frame the game keys are read from the physical keys held, as the window does.
    private static Vector3 DriveHolding(ControlBindings bindings, KeyboardKey physical)
    {
        KeyMap.Use(bindings);
        Vehicle truck = null!;
        var (host, _) = PhysicsFixture.Yard(s => truck = TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0)));
        // The truck settles on the ground before its start is recorded, so the drop from 0.1 is
        // not counted as driving. The loop then runs 120 frames of 1/60 second, which is two
        // seconds.
        host.Run(0.5f);
        var start = truck.Transform.Position;
        for (int frame = 0; frame < 120; frame++)
        {
            Feed(host, physical);
            host.Step(1f / 60f);
        }

        return truck.Transform.Position - start;
    }

    private static void Feed(GameHost host, KeyboardKey physical)
    {
        // Every game key is written on each frame, pressed or not, so the host's input always
        // matches the map.
        foreach (var key in Enum.GetValues<Key>())
        {
            host.Input.SetKey(key, KeyMap.Held(key, k => k == physical, null));
        }
    }
}
