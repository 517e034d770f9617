using Skyway.Engine.Input;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.UI;

/// <summary>A desktop key that clicks a hint button while the button is shown.</summary>
[ExecutionOrder(-200)]
public sealed class HintKey : Behaviour
{
    public InputAction key;
    public Button? button;

    public void Set(InputAction action, Button target)
    {
        key = action;
        button = target;
    }

    // Runs before the driving keys are read, so a steer the hint holds stays held when the key comes up.
    protected override void Update()
    {
        if (PlayerInput.WasPressed(key) && button is { IsActiveAndEnabled: true, Interactable: true } b) b.Click();
    }
}
