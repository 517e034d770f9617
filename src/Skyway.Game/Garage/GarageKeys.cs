using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Garage;

/// <summary>
/// The garage at the keyboard and pad: left and right browse the cars (the focus goes back to the default
/// button, so Enter selects or buys the car in view). Esc, Backspace and B are the UI's cancel key: the back
/// or close button of the panel on top.
/// </summary>
public sealed class GarageKeys : Behaviour
{
    protected override void Update()
    {
        if (Main.instance is not { } main || main.IsDestroyed) return;
        // The steering keys and stick browse too: on the desktop the arrows are both.
        bool left = PlayerInput.WasPressed(InputAction.NavigateLeft) || PlayerInput.WasPressed(InputAction.Left);
        bool right = PlayerInput.WasPressed(InputAction.NavigateRight) || PlayerInput.WasPressed(InputAction.Right);
        if (!left && !right) return;
        if (main.NotEnoughPanelOpen() || main.dragpanel is { ActiveInHierarchy: true }) return;
        if (main.carPanel is not { ActiveInHierarchy: true } || main.async != null) return;
        // The arrows browse only where their buttons are offered (not in a sub-panel).
        if (left && main.leftbtn is { ActiveInHierarchy: true }) main.previousCar();
        else if (right && main.rightbtn is { ActiveInHierarchy: true }) main.nextCar();
        else return;
        Guard.Run(() => GameObject.Runtime.Ui.ClearFocus());
    }
}
