using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.Level;

/// <summary>
/// The accelerator as the player uses it (pointer on the pedal or the gas key held): the first press of
/// the run and the hand and glow of the first levels answer it, not the presses the controls make from code.
/// </summary>
public sealed class AcceleratorHints : Behaviour
{
    public PressButton? pedal;
    public GamePlay? run;
    bool down;

    protected override void Update()
    {
        if (run is not { gamestart: true, pausebool: false } r || pedal == null) return;
        bool now = ReferenceEquals(GameObject.Runtime.Ui.Pressed, pedal) || PlayerInput.IsHeld(InputAction.Accelerate);
        if (now == down) return;
        down = now;
        if (now)
        {
            r.false_hand();
            r.onracebtnclick();
        }
        else r.hand_up();
    }
}
