using System.Numerics;
using Skyway.Engine.Input;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Track.Cameras;

/// <summary>
/// An orbit camera round a target, dragged with the mouse or a finger: up and down tilts it between
/// <see cref="minXRotAngle"/> and <see cref="maxXRotAngle"/>, sideways swings it round.
/// </summary>
public sealed class CameraRotator : Behaviour
{
    public enum RotateMethod { Mouse = 0, Touch = 1 }

    /// <summary>What a finger on the screen did this frame. On the desktop the held mouse button is the finger.</summary>
    public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

    public readonly record struct TouchSample(Vector2 position, Vector2 deltaPosition, TouchPhase phase);

    public Transform? target;
    /// <summary>The camera moved round the target; the scene's main camera when unset.</summary>
    public Camera? mainCamera;
    public float mouseRotateSpeed = 0.8f;
    public float touchRotateSpeed = 17.5f;
    public float slerpValue = 0.25f;
    public RotateMethod rotateMethod = RotateMethod.Mouse;
    public Vector2 swipeDirection;
    public Quaternion cameraRot = Quaternion.Identity;
    public TouchSample touch;
    public float distanceBetweenCameraAndTarget;
    public float minXRotAngle = 5;
    public float maxXRotAngle = 30;
    public float rotX, rotY;

    /// <summary>Mouse axes in degrees per canvas unit of pointer travel before the rotate speed.</summary>
    public const float MouseAxisScale = 0.1f;

    Vector2 lastPointer;
    bool pointerWasHeld;

    protected override void Start()
    {
        mainCamera ??= Camera.Main;
        Guard.Run(() => distanceBetweenCameraAndTarget = Vector3.Distance(mainCamera!.Transform.Position, target!.Position));
        lastPointer = Pointer;
    }

    static Vector2 Pointer => PlayerInput.PointerPosition / MathF.Max(0.001f, GameRuntime.Current?.Ui.Scale ?? 1);

    protected override void Update()
    {
        var p = Pointer;
        var delta = p - lastPointer;
        bool held = PlayerInput.PointerHeld;
        if (rotateMethod == RotateMethod.Mouse)
        {
            if (held)
            {
                // The pointer's y grows downwards; the mouse axis, like the usual one, is positive upwards.
                rotX -= -delta.Y * MouseAxisScale * mouseRotateSpeed;
                rotY += delta.X * MouseAxisScale * mouseRotateSpeed;
            }
            rotX = Math.Clamp(rotX, minXRotAngle, maxXRotAngle);
        }
        else if (held || pointerWasHeld)
        {
            var phase = !pointerWasHeld ? TouchPhase.Began : !held ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touch = new TouchSample(p, pointerWasHeld ? delta : Vector2.Zero, phase);
            if (touch.phase == TouchPhase.Moved)
                swipeDirection -= touch.deltaPosition * Time.DeltaTime * touchRotateSpeed;
            swipeDirection.Y = Math.Clamp(swipeDirection.Y, minXRotAngle, maxXRotAngle);
        }
        pointerWasHeld = held;
        lastPointer = p;
    }

    protected override void LateUpdate() => Guard.Run(() =>
    {
        var goal = rotateMethod == RotateMethod.Mouse
            ? MathUtil.FromEuler(rotX, rotY, 0)
            : MathUtil.FromEuler(swipeDirection.Y, -swipeDirection.X, 0);
        cameraRot = Quaternion.Slerp(cameraRot, goal, slerpValue);
        var cam = mainCamera!.Transform;
        cam.Position = target!.Position + Vector3.Transform(new Vector3(0, 0, -distanceBetweenCameraAndTarget), cameraRot);
        cam.LookAt(target.Position);
    });

    /// <summary>Puts the camera straight behind the world's origin at the orbit distance.</summary>
    public void SetCamPos() => Guard.Run(() =>
        mainCamera!.Transform.Position = new Vector3(0, 0, -distanceBetweenCameraAndTarget));
}
