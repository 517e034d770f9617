using Skyway.Engine.Input;
using KeyInput = Skyway.Engine.Input.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Garage;

/// <summary>
/// The garage at the keyboard and pad: left and right browse the cars (the focus goes back to the default
/// button, so Enter selects or buys the car in view); Esc, Backspace or B back out the way the panel on top
/// would: a not-enough panel closes, the free look ends, otherwise the garage's back button.
/// </summary>
public sealed class GarageKeys : Behaviour
{
    protected override void Update()
    {
        if (Main.instance is not { } main || main.IsDestroyed) return;
        bool back = KeyInput.WasPressed(InputAction.Back) || KeyInput.WasPressed(InputAction.Pause);
        // The steering keys and stick browse too: on the desktop the arrows are both.
        bool left = KeyInput.WasPressed(InputAction.NavigateLeft) || KeyInput.WasPressed(InputAction.Left);
        bool right = KeyInput.WasPressed(InputAction.NavigateRight) || KeyInput.WasPressed(InputAction.Right);
        if (!back && !left && !right) return;

        if (main.NotEnoughPanelOpen())
        {
            if (back) main.deactive_not_coin();
            return;
        }
        if (main.dragpanel is { ActiveInHierarchy: true })
        {
            if (back) main.deactivecarclick();
            return;
        }
        if (main.carPanel is not { ActiveInHierarchy: true } || main.async != null) return;
        if (back)
        {
            main.backCarPanel();
            return;
        }
        // The arrows browse only where their buttons are offered (not in a sub-panel).
        if (left && main.leftbtn is { ActiveInHierarchy: true }) main.previousCar();
        else if (right && main.rightbtn is { ActiveInHierarchy: true }) main.nextCar();
        else return;
        Guard.Run(() => GameObject.Runtime.Ui.ClearFocus());
    }
}
