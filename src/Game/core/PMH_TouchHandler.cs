using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Turns the frame's touches and arrow and space keys into the hero's input codes: 1 left,
/// 2 right, 3 jump, 4 slide, 5 tap.
/// </summary>
public class PMH_TouchHandler
{
    /// <summary>Where the current touch began, in screen pixels (z 0).</summary>
    public Vector3 fstTchPos;
    /// <summary>The latest position of the current touch.</summary>
    public Vector3 lstTchPos;
    /// <summary>The current touch has given its swipe.</summary>
    public bool bTouchStateCheck;

    /// <summary>Share of the screen height at the bottom where a tap counts for nothing.</summary>
    public const float BottomStripShare = 0.09375f;

    /// <summary>Queues at most one code per touch and one for the keys; nothing while a code still waits.</summary>
    public void TouchProcessingArea()
    {
        if (PMH_Hero.userInputQueue.Count >= 1) return;
        var world = World.CurrentOrNull;
        if (world == null) return;
        var input = world.Input;
        float threshold = PMH_Hero.nPixelFrTouchCalc;

        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var pos = new Vector3(touch.Position.X, touch.Position.Y, 0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    fstTchPos = lstTchPos = pos;
                    bTouchStateCheck = false;
                    break;
                case TouchPhase.Moved when !bTouchStateCheck:
                    lstTchPos = pos;
                    float angle = angleBtwTwoPts(fstTchPos.X, fstTchPos.Y, pos.X, pos.Y);
                    // Measured from where the finger went down, so a slow swipe fires as soon as it leaves the circle.
                    if (Vector3.Distance(fstTchPos, pos) > threshold)
                    {
                        QueueSwipe(angle);
                        bTouchStateCheck = true;
                    }
                    break;
                case TouchPhase.Ended:
                    lstTchPos = pos;
                    if (touch.TapCount == 1 && Vector3.Distance(fstTchPos, pos) < threshold && pos.Y > input.ScreenHeight * BottomStripShare)
                        PMH_Hero.userInputQueue.Enqueue(5);
                    break;
            }
        }

        if (input.GetKeyUp(KeyCode.LeftArrow)) PMH_Hero.userInputQueue.Enqueue(1);
        else if (input.GetKeyUp(KeyCode.RightArrow)) PMH_Hero.userInputQueue.Enqueue(2);
        else if (input.GetKeyUp(KeyCode.UpArrow)) { PMH_Hero.userInputQueue.Enqueue(3); PMH_AnimStatesCntrler.bAnimstrtNorTime = false; }
        else if (input.GetKeyUp(KeyCode.DownArrow)) { PMH_Hero.userInputQueue.Enqueue(4); PMH_AnimStatesCntrler.bAnimstrtNorTime = false; }
        else if (input.GetKeyUp(KeyCode.Space)) PMH_Hero.userInputQueue.Enqueue(5);
    }

    /// <summary>The swipe code of a direction; each sector includes its upper bound.</summary>
    static void QueueSwipe(float angle)
    {
        var queue = PMH_Hero.userInputQueue;
        if (angle >= 0 && angle <= 45) queue.Enqueue(2);
        else if (angle > 45 && angle <= 135) queue.Enqueue(3);
        else if (angle > 135 && angle <= 225) queue.Enqueue(1);
        else if (angle > 225 && angle <= 315) { queue.Enqueue(4); PMH_AnimStatesCntrler.bAnimstrtNorTime = false; }
        else if (angle > 315 && angle <= 360) { queue.Enqueue(2); PMH_AnimStatesCntrler.bAnimstrtNorTime = false; }
    }

    /// <summary>
    /// The direction in degrees (counter-clockwise from +x, y up) from (cenx, ceny) to (ptx, pty);
    /// -1 when the points are equal. Single precision on purpose: the sector bounds are met exactly.
    /// </summary>
    public float angleBtwTwoPts(float cenx, float ceny, float ptx, float pty)
    {
        float dx = cenx - ptx;
        float dy = ceny - pty;
        if (dx == 0)
        {
            if (dy == 0) return -1f;
            return dy < 0 ? 90f : 270f;
        }
        if (dy == 0) return dx > 0 ? 180f : 0f;
        float a = MathF.Atan(dy / dx) * 57.29578f;
        if (dx > 0) return a + 180f;
        return dy > 0 ? a + 360f : a;
    }
}
