/*
 * Turns touch phases into scroll steps and flings, and computes two timed motions: the fling, and
 * the return to the content's bounds. handleTouch reports to the listener given to setListener;
 * fling starts the first motion. Each frame computeFlingScroller advances the clock before
 * getFlingX and getFlingY are read. When the clock runs out, checkOutOfEdge may start the return,
 * which CalcEdgeEffect, getEdgeX and getEdgeY drive in the same way. isFling and isOutOfEdge tell
 * which motion is running.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What a scroller reports to the view it drives.</summary>
public interface PMH_GestureDetector
{
    void OnScroll(float x, float y);
    void OnFling(float startx, float starty, float velocityX, float velocityY);
    void OnViewRectBounceChecking();
    void onOutOfRectScroll();
}

/// <summary>
/// Turns touches in a view rectangle into scroll steps and flings, and eases the fling and the elastic
/// return from beyond the content's edges. The listener owns the content position and draws.
/// </summary>
public class PMH_Scroller
{
    public PMH_GestureDetector? gesture;
    public Vector2 downTouchPos, moveTouchPos, diffPos;
    public float downTime, upTime, diffTime;
    public Vector2 mStartPos, mMinMaxX, mMinMaxY, flingVelocity, flingPos;
    public Vector2 mMinVelocity = new(5, 5);
    public bool isFling;
    public float fFlingTimeInterval, fFlingTotTmeInterval = 5f;
    public float fEdgeTimeInterval, fEdgeTotTmeInterval = 3f;
    public bool isOutOfEdge;
    public Vector2 edgeStartPos, edgeEndPos;
    public float fEdgeDistance = 120f;
    public int nScrollType;

    public PMH_Scroller(float fEdgeDistance, Vector2 minVelocity, int ScrollType)
    {
        this.fEdgeDistance = fEdgeDistance;
        mMinVelocity = minVelocity;
        nScrollType = ScrollType;
    }

    public void setListener(PMH_GestureDetector listener) => gesture = listener;

    static float Now => World.Current.Clock.Time;
    static float Dt => World.Current.Clock.DeltaTime;
    static float ScreenW => World.Current.Input.ScreenWidth;
    static float ScreenH => World.Current.Input.ScreenHeight;

    public void handleTouch(Touch touch, Rect viewRect) => handleTouch(touch.Position, touch.Phase, viewRect);

    public void handleTouch(Vector2 touchPosition, TouchPhase touchPhase, Rect viewRect)
    {
        // Touches are ignored while the content eases back, so a drag cannot disturb the return.
        if (isOutOfEdge) return;
        // Touch positions count y from the bottom of the screen and viewRect from the top, hence
        // the flip: on a screen 480 high, y 400 is 80 from the top.
        float x = touchPosition.X, fromTop = ScreenH - touchPosition.Y;
        if (x < viewRect.X || x > viewRect.X + viewRect.Width || fromTop < viewRect.Y || fromTop > viewRect.Y + viewRect.Height) return;
        switch (touchPhase)
        {
            case TouchPhase.Began:
                downTouchPos = touchPosition;
                downTime = Now;
                isFling = false;
                break;
            case TouchPhase.Moved:
                moveTouchPos = touchPosition;
                // Y is subtracted the other way round so that a finger moving down the screen
                // gives a positive step, in line with y counted from the top.
                diffPos = new Vector2(moveTouchPos.X - downTouchPos.X, downTouchPos.Y - moveTouchPos.Y);
                // Moves the reference point, so a report holds the step since the last move and
                // not the whole drag. The release speed is therefore measured from the last move
                // too.
                downTouchPos = moveTouchPos;
                downTime = Now;
                gesture?.OnScroll(diffPos.X, diffPos.Y);
                break;
            case TouchPhase.Ended:
                moveTouchPos = touchPosition;
                upTime = Now;
                diffPos = new Vector2(moveTouchPos.X - downTouchPos.X, downTouchPos.Y - moveTouchPos.Y);
                diffTime = upTime - downTime;
                Released();
                break;
        }
    }

    /// <summary>A release in the same frame as the last move has no measurable speed: it counts as slow.</summary>
    static float Velocity(float distance, float time) => time > 0 ? distance / time : 0f;

    /// <summary>
    /// The minimum is scaled from the design size to the screen: 5 on a design width of 320 becomes
    /// 10 on a screen 640 wide. A speed equal to the limit is slow.
    /// </summary>
    public static bool IsSlow(float velocity, float minVelocity, float design, float screen) =>
        MathF.Abs(velocity) <= minVelocity / design * screen;

    void Released()
    {
        bool slow;
        // 0 scrolls along x, 1 along y and 2 along both; another value reports nothing on release.
        switch (nScrollType)
        {
            case 0:
                flingVelocity.X = Velocity(diffPos.X, diffTime);
                slow = IsSlow(flingVelocity.X, mMinVelocity.X, 320, ScreenW);
                Finish(slow, flingVelocity.X, 0);
                break;
            case 1:
                flingVelocity.Y = Velocity(diffPos.Y, diffTime);
                slow = IsSlow(flingVelocity.Y, mMinVelocity.Y, 480, ScreenH);
                Finish(slow, 0, flingVelocity.Y);
                break;
            case 2:
                flingVelocity = new Vector2(Velocity(diffPos.X, diffTime), Velocity(diffPos.Y, diffTime));
                // One fast axis is enough for a fling, so both must be slow here.
                slow = IsSlow(flingVelocity.X, mMinVelocity.X, 320, ScreenW) && IsSlow(flingVelocity.Y, mMinVelocity.Y, 480, ScreenH);
                Finish(slow, flingVelocity.X, flingVelocity.Y);
                break;
        }
    }

    void Finish(bool slow, float vx, float vy)
    {
        if (slow)
        {
            isFling = false;
            gesture?.OnViewRectBounceChecking();
            return;
        }
        isOutOfEdge = false;
        downTouchPos = moveTouchPos;
        gesture?.OnFling(flingPos.X, flingPos.Y, vx, vy);
    }

    public void fling(float startX, float startY, float velocityX, float velocityY, float minX, float maxX, float minY, float maxY)
    {
        mStartPos = new Vector2(startX, startY);
        mMinMaxX = new Vector2(minX, maxX);
        mMinMaxY = new Vector2(minY, maxY);
        fFlingTimeInterval = 0;
        isFling = true;
    }

    /// <summary>
    /// Call once per frame. The call that finds the clock full clears isFling and checks the edges
    /// but still returns true, so the caller gets one last position; the next call returns false.
    /// </summary>
    public bool computeFlingScroller()
    {
        if (!isFling) return false;
        if (fFlingTimeInterval >= fFlingTotTmeInterval)
        {
            fFlingTimeInterval = fFlingTotTmeInterval;
            isFling = false;
            checkOutOfEdge(getFlingX(), getFlingY(), mMinMaxX.X, mMinMaxX.Y, mMinMaxY.X, mMinMaxY.Y);
        }
        fFlingTimeInterval = MathF.Min(fFlingTimeInterval + Dt, fFlingTotTmeInterval);
        return true;
    }

    float FlingAxis(float start, float velocity, float min, float max, bool isX)
    {
        float a = fFlingTotTmeInterval > 0 ? fFlingTimeInterval / fFlingTotTmeInterval : 1f;
        // Eases out: a * (2 - a) runs from 0 to 1 and slows towards the end. The velocity thus
        // acts as the whole distance: from 0 with 100, the position is 75 at half time and 100 at
        // the end.
        float pos = start + velocity * a * (2 - a);
        // The content may pass a bound by fEdgeDistance at most; NaN marks a position within that
        // range.
        float limit = pos < min - fEdgeDistance ? min - fEdgeDistance : pos > max + fEdgeDistance ? max + fEdgeDistance : float.NaN;
        if (float.IsNaN(limit)) return pos;
        if (isX) flingPos.X = limit; else flingPos.Y = limit;
        // Filling the clock, which both axes share, makes the next computeFlingScroller end the
        // fling and start the return.
        fFlingTimeInterval = fFlingTotTmeInterval;
        return limit;
    }

    public float getFlingX() => FlingAxis(mStartPos.X, flingVelocity.X, mMinMaxX.X, mMinMaxX.Y, isX: true);
    public float getFlingY() => FlingAxis(mStartPos.Y, flingVelocity.Y, mMinMaxY.X, mMinMaxY.Y, isX: false);

    public void checkOutOfEdge(float x, float y, float minX, float maxX, float minY, float maxY)
    {
        bool outX = x < minX || x > maxX, outY = y < minY || y > maxY;
        if (outX) edgeEndPos.X = x < minX ? minX : maxX;
        if (outY) edgeEndPos.Y = y < minY ? minY : maxY;
        if (!outX && !outY) return;
        fEdgeTimeInterval = 0;
        isOutOfEdge = true;
        edgeStartPos = new Vector2(x, y);
    }

    public bool CalcEdgeEffect()
    {
        if (!isOutOfEdge) return false;
        if (fEdgeTimeInterval >= fEdgeTotTmeInterval)
        {
            fEdgeTimeInterval = fEdgeTotTmeInterval;
            isOutOfEdge = false;
        }
        // Dt is multiplied by the total, so the return takes about one second whatever the total
        // is: with 3, the clock gains 3 per second.
        fEdgeTimeInterval = MathF.Min(fEdgeTimeInterval + Dt * fEdgeTotTmeInterval, fEdgeTotTmeInterval);
        return true;
    }

    float EdgeAxis(float start, float end)
    {
        float a = fEdgeTotTmeInterval > 0 ? fEdgeTimeInterval / fEdgeTotTmeInterval : 1f;
        // Same curve as the fling: from -120 to 0 the position is -30 at half time.
        return start + (end - start) * a * (2 - a);
    }

    public float getEdgeX() => EdgeAxis(edgeStartPos.X, edgeEndPos.X);
    public float getEdgeY() => EdgeAxis(edgeStartPos.Y, edgeEndPos.Y);

    public void forceStopFlingAction() => isFling = isOutOfEdge = false;

    public float lineartwean(float t, float fCurrentPos, float fTargetPos, float fDuration) =>
        (fTargetPos - fCurrentPos) * t / fDuration + fCurrentPos;

    public float easeInQuad(float t, float fBeginPos, float fTargetPos, float fDuration) =>
        (t / fDuration) * (t / fDuration) * (fTargetPos - fBeginPos) + fBeginPos;

    /// <summary>
    /// Rearranged, this is the curve of FlingAxis: from 0 to 100, half of fDuration gives 75, where
    /// easeInQuad gives 25. t is not clamped, and fDuration must not be zero.
    /// </summary>
    public float easeOutQuad(float t, float fBeginPos, float fTargetPos, float fDuration) =>
        (fBeginPos - fTargetPos) * (t / fDuration) * (t / fDuration - 2) + fBeginPos;

    /// <summary>
    /// Converts from a 320 by 480 design to screen pixels: x 160 on a screen 640 wide becomes 320.
    /// reScaleX and reScaleY do the reverse.
    /// </summary>
    public float ScaleX(float x) => x / 320f * ScreenW;
    public float ScaleY(float y) => y / 480f * ScreenH;
    public float reScaleX(float x) => x / ScreenW * 320f;
    public float reScaleY(float y) => y / ScreenH * 480f;
}
