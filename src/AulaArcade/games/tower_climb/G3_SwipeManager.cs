using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// Reads the press and the drag of the mouse or the first finger. Its results are class-wide so that the ball
/// (made later, from a template) reads them without a reference: <see cref="Tap"/> for a press that began this
/// frame, <see cref="isDragging"/> while it is held, <see cref="swipeDelta"/> for how far it has moved. The drag
/// is in window pixels with y pointing up, so a pull towards the bottom of the screen is negative.
/// </summary>
public class G3_SwipeManager : Component
{
    public static bool Tap;
    public static bool isDragging;
    public static bool SwipeDown;
    public static Vector2 swipeDelta;

    public Vector2 startTouch;
    public bool usingMouse;
    public const float MIN_SWIPE_DISTANCE = 10f;

    protected override void Awake()
    {
        Tap = SwipeDown = false;
        Reset();
        usingMouse = Services.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhone);
    }

    protected override void OnDestroy()
    {
        Tap = SwipeDown = false;
        Reset();
    }

    protected override void Update()
    {
        Tap = SwipeDown = false;
        var input = Input;
        // A press on a button of the screen (pause, the panels) belongs to that button, not to the climb.
        if (input.GetMouseButtonDown(0) && !OverButton(input.PointerPosition)) Begin(input.PointerPosition);
        else if (input.GetMouseButtonUp(0)) Reset();
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began && !OverButton(touch.Position)) Begin(touch.Position);
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) Reset();
        }
        if (!isDragging) return;
        var now = usingMouse || input.TouchCount == 0 ? input.PointerPosition : input.GetTouch(0).Position;
        swipeDelta = ScreenUp(now - startTouch);
    }

    private void Begin(Vector2 at)
    {
        Tap = true;
        isDragging = true;
        startTouch = at;
        swipeDelta = Vector2.Zero;
    }

    public void Reset()
    {
        swipeDelta = Vector2.Zero;
        startTouch = Vector2.Zero;
        isDragging = false;
    }

    private bool OverButton(Vector2 at) => Host != null && Host.Ui.IsOverUi(at);

    /// <summary>Window pixels grow downwards; the drag is read with y up.</summary>
    private static Vector2 ScreenUp(Vector2 windowDelta) => new(windowDelta.X, -windowDelta.Y);
}
