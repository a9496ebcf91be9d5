using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// Turns mouse drags and touches into swipes. A drag longer than <see cref="SWIPE_PIXELS"/> gives one swipe along its
/// longer axis (a diagonal with equal sides counts as vertical) and ends the drag; a new swipe needs a new press.
/// The flags are cleared only at this detector's next update, so a reader that looks once per frame sees each swipe
/// once, whichever of the two runs first. Window pixels grow downwards; a swipe up is a drag towards the top.
/// </summary>
public class SwipeManager : Component
{
    public static bool Tap, SwipeUp, SwipeDown, SwipeLeft, SwipeRight;

    public const float SWIPE_PIXELS = 100f;

    public bool isDraging;
    public Vector2 startTouch;
    public Vector2 swipeDelta;

    protected override void Awake() => ClearFlags();

    protected override void OnDestroy() => ClearFlags();

    private static void ClearFlags() => Tap = SwipeUp = SwipeDown = SwipeLeft = SwipeRight = false;

    protected override void Update()
    {
        ClearFlags();
        var input = Input;

        if (input.GetMouseButtonDown(0))
        {
            Tap = true;
            isDraging = true;
            startTouch = input.PointerPosition;
        }
        else if (input.GetMouseButtonUp(0))
        {
            isDraging = false;
            Reset();
        }

        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                Tap = true;
                isDraging = true;
                startTouch = touch.Position;
            }
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                isDraging = false;
                Reset();
            }
        }

        swipeDelta = Vector2.Zero;
        if (isDraging)
        {
            if (input.TouchCount > 0) swipeDelta = input.GetTouch(0).Position - startTouch;
            else if (input.GetMouseButton(0)) swipeDelta = input.PointerPosition - startTouch;
        }

        if (swipeDelta.Length() > SWIPE_PIXELS)
        {
            var dx = swipeDelta.X;
            var dy = -swipeDelta.Y; // upwards positive
            if (MathF.Abs(dx) > MathF.Abs(dy))
            {
                if (dx < 0) SwipeLeft = true;
                else SwipeRight = true;
            }
            else if (dy < 0) SwipeDown = true;
            else SwipeUp = true;
            Reset();
        }
    }

    public void Reset()
    {
        swipeDelta = Vector2.Zero;
        startTouch = Vector2.Zero;
        isDraging = false;
    }
}
