using Sitework.Engine.Input;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Settings;

namespace Sitework.Tests.Game;

/// <summary>
/// The on-screen pads stay out of the way of a player on keys or a gamepad and come to one on the
/// mouse or a touch screen, as the HUD setting says.
/// </summary>
public class TouchPadsTests : WholeGameTest
{
    private const float Frame = 1f / 60f;

    private enum Hands
    {
        Nothing,
        PressGas,
        HoverGas,
        HoldW,
        GamepadThrottle,
    }

    // In each mode, from the opening, what the player does in turn and whether the pads show after each.
    public static TheoryData<TouchPadMode, string> Cases() => new()
    {
        { TouchPadMode.Auto, "Nothing:hidden PressGas:shown Nothing:shown HoldW:hidden HoverGas:shown GamepadThrottle:hidden" },
        { TouchPadMode.Always, "Nothing:shown HoldW:shown GamepadThrottle:shown" },
        { TouchPadMode.Never, "Nothing:hidden PressGas:hidden HoverGas:hidden" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePadsShowAsTheSettingSays(TouchPadMode mode, string steps)
    {
        var (host, pilot) = Start(1);
        pilot.Owner.Active = false;
        SettingsStore.Current.Hud.TouchPads = mode;
        host.Run(1f, Frame);
        PutAwayTheJobCard(pilot.Scene);
        var shown = pilot.Scene.FindComponents<TouchPadsShown>().Single(t => t.Controls!.InUse);
        var gas = shown.Controls!.Gas!;
        var vehicle = Vehicle.CurrentOf(pilot.Scene)!;
        var input = host.Input;
        var away = new System.Numerics.Vector2(640, 300);
        input.MovePointer(away);
        host.Step(Frame);

        foreach (var step in steps.Split(' '))
        {
            var (what, expected) = (Enum.Parse<Hands>(step.Split(':')[0]), step.Split(':')[1]);
            switch (what)
            {
                case Hands.PressGas:
                    input.MovePointer(gas.Rect.Center * host.Ui.Scale);
                    input.SetPointerButton(PointerButton.Primary, true);
                    host.Run(0.5f, Frame);
                    // A touch where the pad belongs works it at once, drawn yet or not, unless the pads are off.
                    Assert.Equal(mode != TouchPadMode.Never, vehicle.OnScreenThrottle > 0f);
                    input.SetPointerButton(PointerButton.Primary, false);
                    host.Step(Frame);
                    input.MovePointer(away);
                    break;
                case Hands.HoverGas:
                    input.MovePointer(gas.Rect.Center * host.Ui.Scale + new System.Numerics.Vector2(-10, 0));
                    host.Step(Frame);
                    input.MovePointer(gas.Rect.Center * host.Ui.Scale);
                    host.Step(Frame);
                    break;
                case Hands.HoldW:
                    input.SetKey(Key.W, true);
                    host.Run(0.3f, Frame);
                    input.SetKey(Key.W, false);
                    break;
                case Hands.GamepadThrottle:
                    input.SetAxis(PadAxis.Throttle, 1f);
                    host.Run(0.3f, Frame);
                    input.SetAxis(PadAxis.Throttle, 0f);
                    break;
            }

            host.Run(0.5f, Frame);
            float alpha = shown.Pads!.Alpha;
            Assert.True(expected == "shown" ? alpha == 1f : alpha == 0f, $"{mode}, after {what}: the pads' opacity is {alpha}, not {expected}");
        }
    }
}
