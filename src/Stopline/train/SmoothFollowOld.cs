using System.Numerics;
using Stopline.Platform.Device;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Train;

/// <summary>
/// The orbiting chase camera: after every per-frame step it stands its object behind and above the
/// pivot tagged "cam", easing yaw and height. Dragging (mouse on the desktop, one finger on a touch
/// screen) turns it around the pivot and raises or lowers it, except over three fixed screen areas.
/// </summary>
public sealed class SmoothFollowOld : Behaviour
{
    private const string PivotTag = "cam";

    public SceneObject? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    private float wantedRotationAngle;
    private float wantedHeight;
    private Quaternion currentRotation = Quaternion.Identity;
    private float currentRotationAngle;
    private float currentHeight;
    private float angle_offsetX;
    private float height_offsetY;

    public SceneObject? tempObj;

    private Vector3 touch1;
    private Vector3 touch2;

    public int platform;
    public PixelRect rect1, rect2, rect3;

    private int _rectsWidth = -1, _rectsHeight = -1;

    /// <summary>Yaw added by dragging, degrees.</summary>
    internal float AngleOffset => angle_offsetX;

    /// <summary>Height added by dragging, world units (0 … 4.5).</summary>
    internal float HeightOffset => height_offsetY;

    protected override void OnFirstRun()
    {
        platform = (int)Engine.Device.Platform;
        ComputeRects();
    }

    /// <summary>The three no-drag areas, from the 800 × 480 reference screen to the real one.</summary>
    private void ComputeRects()
    {
        var input = Engine.Input;
        _rectsWidth = input.ScreenWidth;
        _rectsHeight = input.ScreenHeight;
        rect1 = new PixelRect(getX(0), getY(200), getX(290), getY(280));
        rect2 = new PixelRect(getX(570), getY(340), getX(260), getY(140));
        rect3 = new PixelRect(getX(680), getY(200), getX(120), getY(160));
    }

    public float getX(float valX) => valX / 800f * 100f / 100f * Engine.Input.ScreenWidth;

    public float getY(float valY) => valY / 480f * 100f / 100f * Engine.Input.ScreenHeight;

    public void SetTarget(SceneObject obj)
    {
        target = obj;
        angle_offsetX = 0f;
        height_offsetY = height;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        // A resized window moves the buttons; the no-drag areas follow them.
        if (input.ScreenWidth != _rectsWidth || input.ScreenHeight != _rectsHeight) ComputeRects();

        height += 0.01f;
        // A shown dialog takes the pointer: no orbiting under its backdrop.
        if (Engine.Interface.DialogUp) { Hold(input); return; }
        if (UsesMouse(input)) MouseSteps(input);
        else TouchSteps(input);
    }

    /// <summary>
    /// The editors use the mouse; so does the desktop, unless its screen reports touches.
    /// </summary>
    private bool UsesMouse(InputState input) =>
        platform == (int)RunningPlatform.EditorMac
        || platform == (int)RunningPlatform.EditorWindows
        || (platform == (int)RunningPlatform.Desktop && input.TouchCount == 0);

    private bool InNoDragArea(Vector2 fromBottom, InputState input)
    {
        var p = new Vector2(fromBottom.X, input.ScreenHeight - fromBottom.Y);
        return rect1.Contains(p) || rect2.Contains(p) || rect3.Contains(p);
    }

    /// <summary>Keeps the drag's last point where the pointer is, so a drag that outlives a dialog does not jump.</summary>
    private void Hold(InputState input)
    {
        var p = input.TouchCount > 0 ? input.Touches[0].Position : input.PointerPosition;
        touch1 = touch2 = new Vector3(p.X, p.Y, 0f);
    }

    private void TouchSteps(InputState input)
    {
        if (input.TouchCount != 1) return;
        var touch = input.Touches[0];
        if (InNoDragArea(touch.Position, input)) return;
        var at = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                touch1 = at;
                touch2 = at;
                break;
            case TouchPhase.Moved:
                var pointer = input.PointerPosition;
                int dx = (int)pointer.X - (int)touch1.X;
                angle_offsetX += dx / 2;
                int dy = (int)pointer.Y - (int)touch2.Y;
                height_offsetY = Math.Clamp(height_offsetY + dy / 20.0f, 0f, 4.5f);
                touch1 = at;
                touch2 = at;
                heightDamping = 6f;
                rotationDamping = 6f;
                break;
            case TouchPhase.Ended:
                rotationDamping = 2f;
                height = 2f;
                break;
        }
    }

    private void MouseSteps(InputState input)
    {
        var pointer = input.PointerPosition;
        if (InNoDragArea(pointer, input)) return;
        var at = new Vector3(pointer.X, pointer.Y, 0f);
        if (input.WentDown(PointerButton.Left))
        {
            touch1 = at;
            touch2 = at;
        }
        if (input.IsHeld(PointerButton.Left))
        {
            angle_offsetX += ((int)pointer.X - (int)touch1.X) / 2;
            height_offsetY = Math.Clamp(height_offsetY + ((int)pointer.Y - (int)touch2.Y) / -20.0f, 0f, 4.5f);
            heightDamping = 6f;
            rotationDamping = 6f;
            touch1 = at;
            touch2 = at;
        }
        if (input.WentUp(PointerButton.Left))
        {
            rotationDamping = 2f;
            height = 2f;
        }
    }

    protected override void OnLateFrame()
    {
        tempObj = Scene.FindWithTag(PivotTag);
        if (tempObj == null) return;
        target = tempObj;

        var camera = Owner;
        wantedRotationAngle = target.EulerAngles.Y + angle_offsetX;
        var targetPosition = target.Position;
        wantedHeight = targetPosition.Y + height_offsetY;
        currentRotationAngle = camera.EulerAngles.Y;
        currentHeight = camera.Position.Y;

        float dt = Time.DeltaTime;
        currentRotationAngle = Angles.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = Angles.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        currentRotation = Angles.AroundY(currentRotationAngle);

        var position = targetPosition - Vector3.Transform(Vector3.UnitZ, currentRotation) * distance;
        position.Y = currentHeight;
        camera.Position = position;
        camera.LookAt(targetPosition);
    }
}
