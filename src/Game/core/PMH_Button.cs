/*
 * Draws immediate-mode buttons and turns touches into clicks. The owner hands each touch to
 * checkBounce, which keeps the pressed and released flags and calls the listener, and calls a draw
 * method each frame. Draw goes through Animated, which picks the press wobble, the release wobble,
 * the start-up or the static animation, in that order; start-up ends only while the button is
 * drawn with a texture. The Draw_Button variants leave these phases alone and show just the
 * pressed inset. Buttons share PMH_Constants.isButtonClicked, so the order in which they are asked
 * about a touch matters.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What an immediate-mode button reports when it is clicked.</summary>
public interface ButtonClickListner
{
    /// <summary>
    /// Runs inside checkBounce before the pressed state is cleared, so isBtnDown is still true
    /// here.
    /// </summary>
    void OnButtonClick(PMH_Button button);
}

/// <summary>An immediate-mode button with a start-up animation, a repeating static animation and a press wobble.</summary>
public class PMH_Button
{
    public ButtonClickListner? pButtonClickListner;
    public string ID = "";
    public int ID_index;
    public float X, Y, Width, Height;
    public Texture? pTexture;
    public bool isBtnDown, isBtnUp, isEnable, isSameRatio, isWidthBased;
    public float fRotationAngle;
    public Vector2 RotationPivot;
    public int nStartupAnimationType;
    public float fStartUpAnimTotTime;
    public int nStaticAnimationType;
    /// <summary>
    /// fAnimCurTime times the press wobble and the static animation, fEndAnimCurTime both the
    /// landing wobble of start-up and the release wobble. A start time of -1 means not started yet:
    /// a later draw fills in the clock.
    /// </summary>
    public float fStaticAnimTotTime, fStaticAnimGap, fAnimCurTime, fStaicAnimStartTime, fEndAnimCurTime, fStartUpAnimStartTime, fStartUpAnimEndTime;
    /// <summary>
    /// bStartupAnim is true while start-up runs or waits for its first frame; FinishStartUp then
    /// swaps it for bStaticAnim.
    /// </summary>
    public bool bStartupAnim, bStaticAnim, bEndingAnimStart;
    public Rect CurrentButtonDimensions, OriginalDimensions;
    /// <summary>
    /// Ease arguments for the sliding start-up types 2 to 5; set them with setAnimProperties before
    /// the first Draw.
    /// </summary>
    public float fSrcPos, fTarPos;
    public float fRotSpd;

    static float Now => World.Current.Clock.Time;
    static float Dt => World.Current.Clock.DeltaTime;

    /// <summary>
    /// The start-up clock starts here, so World.Current must exist, and a button first drawn late
    /// joins the animation part-way or finds it over.
    /// </summary>
    public PMH_Button(Rect buttonDimension, Texture? img, string id, int index, bool bsameRatio, float rotAngle, Vector2 rotPivot,
        int startAnimType, float strtupAnimTotTime, int staticAnimType, float staticAnimTotTime, float gapBTWstaticAnim)
    {
        (X, Y, Width, Height) = (buttonDimension.X, buttonDimension.Y, buttonDimension.Width, buttonDimension.Height);
        CurrentButtonDimensions = OriginalDimensions = buttonDimension;
        pTexture = img;
        ID = id;
        ID_index = index;
        isSameRatio = bsameRatio;
        fRotationAngle = rotAngle;
        RotationPivot = rotPivot;
        nStartupAnimationType = startAnimType;
        fStartUpAnimTotTime = strtupAnimTotTime;
        nStaticAnimationType = staticAnimType;
        fStaticAnimTotTime = staticAnimTotTime;
        // Counted from the start of one cycle to the start of the next: an animation of 1 s with a
        // pause of 2 s gives 3.
        fStaticAnimGap = staticAnimTotTime + gapBTWstaticAnim;
        isWidthBased = isEnable = bStartupAnim = true;
        fStaicAnimStartTime = fStartUpAnimStartTime = Now;
    }

    public PMH_Button(string id, float x, float y, float w, float h) : this(null, id, 0, x, y, w, h) { }
    public PMH_Button(Texture? img, string id, float x, float y, float w, float h) : this(img, id, 0, x, y, w, h) { }

    /// <summary>
    /// Leaves both animation phases off, so Draw shows nothing at rest until ResetAnimationDatas is
    /// called; the Draw_Button methods need no phase.
    /// </summary>
    public PMH_Button(Texture? img, string id, int index, float x, float y, float w, float h)
    {
        pTexture = img;
        ID = id;
        ID_index = index;
        (X, Y, Width, Height) = (x, y, w, h);
        CurrentButtonDimensions = OriginalDimensions = new Rect(x, y, w, h);
        isEnable = true;
        isWidthBased = true;
    }

    public void setListener(ButtonClickListner listener) => pButtonClickListner = listener;
    public void setAnimProperties(float srcPos, float tarPos, float rotSpd) => (fSrcPos, fTarPos, fRotSpd) = (srcPos, tarPos, rotSpd);
    public void setAnimRotSpeed(float rotSpd) => fRotSpd = rotSpd;
    public void resetRotationAngle() => fRotationAngle = 0;
    public void setSameRatioBasedOnHeight() => isWidthBased = false;
    public void setAngle_Pivot(float ang, Vector2 pivot) => (fRotationAngle, RotationPivot) = (ang, pivot);
    public void changeButtonTexture(Texture? tex) => pTexture = tex;
    public void setEnable(bool enable) => isEnable = enable;
    /// <summary>
    /// Moves the touch area too, since checkBounce tests X, Y, Width and Height; OriginalDimensions
    /// keeps the constructor's values.
    /// </summary>
    public void setDimensions(float x, float y, float w, float h) { (X, Y, Width, Height) = (x, y, w, h); CurrentButtonDimensions = new Rect(x, y, w, h); }
    public void setX(float x) { X = x; CurrentButtonDimensions.X = x; }
    public void setY(float y) { Y = y; CurrentButtonDimensions.Y = y; }
    public void setWidth(float w) { Width = w; CurrentButtonDimensions.Width = w; }
    public void setHeight(float h) { Height = h; CurrentButtonDimensions.Height = h; }

    public string getID() => ID;
    public int getID_Index() => ID_index;
    public float getX() => X;
    public float getY() => Y;
    public float getWidth() => Width;
    public float getHeight() => Height;
    public Rect getOriginalDimension() => OriginalDimensions;
    public Rect getCurrentDimension() => CurrentButtonDimensions;
    public bool isStartupAnimFinished() => bStartupAnim;
    public bool getStartupAnimFinished() => bStartupAnim;

    public void ResetAnimationDatas()
    {
        fAnimCurTime = 0;
        fStaicAnimStartTime = Now;
        bStartupAnim = true;
        bStaticAnim = bEndingAnimStart = isBtnDown = isBtnUp = false;
        fEndAnimCurTime = 0;
        // With -1, start-up counts from the next frame that reaches it, not from this call.
        fStartUpAnimStartTime = -1;
    }

    static float SameRatio(float w, float h) => PMH_UIcommonFunc.reScaleX(w) / PMH_UIcommonFunc.reScaleY(h);

    /// <summary>The size drawn: a same-ratio button keeps its design proportions on any screen.</summary>
    public Vector2 DrawnSize()
    {
        if (!isSameRatio) return new Vector2(Width, Height);
        // One side is kept and the other is that side times the ratio: Width 100 with a ratio of
        // 0.5 is drawn 50 high.
        return isWidthBased ? new Vector2(Width, Width * SameRatio(Width, Height)) : new Vector2(Height * SameRatio(Width, Height), Height);
    }

    public void checkBounce(float TouchX, float TouchY, TouchPhase touchPhase)
    {
        // A button that is not held itself but finds the shared flag set clears it and ignores
        // this event, so a touch that has just pressed one button does not also press the next one
        // asked.
        if (PMH_Constants.isButtonClicked && !isBtnDown)
        {
            PMH_Constants.isButtonClicked = false;
            return;
        }
        bool inside = TouchX >= X && TouchX <= X + Width && TouchY >= Y && TouchY <= Y + Height;
        if (touchPhase == TouchPhase.Ended && isBtnDown)
        {
            // A release outside the button, or after it was disabled, ends the press without a
            // click. The flags below are written after the listener returns, so they override what
            // it did to them.
            if (isEnable && inside) pButtonClickListner?.OnButtonClick(this);
            isBtnDown = false;
            isBtnUp = true;
            PMH_Constants.isButtonClicked = false;
        }
        else if (touchPhase == TouchPhase.Began && isEnable && inside)
        {
            isBtnDown = true;
            PMH_Constants.isButtonClicked = true;
            fAnimCurTime = fEndAnimCurTime = 0;
        }
    }

    public void Draw()
    {
        if (pTexture == null) return;
        var size = DrawnSize();
        var saved = Gui.Matrix;
        // Read before Animated runs, because the static spin changes fRotationAngle in there. The
        // matrix is thus put back exactly when it was turned, and a new angle shows from the next
        // frame.
        bool rotated = fRotationAngle != 0;
        if (rotated) Gui.RotateAroundPivot(fRotationAngle, new Vector2(X + size.X * RotationPivot.X, Y + size.Y * RotationPivot.Y));
        var r = Animated(size.X, size.Y);
        if (r != null)
        {
            CurrentButtonDimensions = r.Value;
            Gui.DrawTexture(r.Value, pTexture);
        }
        if (rotated) Gui.Matrix = saved;
    }

    /// <summary>
    /// Returns the rectangle for this frame, or null to draw nothing. Press and release come first
    /// and leave the phase flags set, so the interrupted phase resumes afterwards.
    /// </summary>
    Rect? Animated(float w, float h)
    {
        if (isBtnDown)
        {
            float g = PMH_EaseFunction.customeBounce(fAnimCurTime, 10, 2, 1);
            fAnimCurTime += Dt;
            // Shrinks around a fixed centre: with g at 4, a 100 by 40 button is inset by 7 on each
            // side and drawn 86 by 26.
            return new Rect(X + g / 2 + 5, Y + g / 2 + 5, w - g - 10, h - g - 10);
        }
        if (isBtnUp)
        {
            float g = PMH_EaseFunction.customeBounce(fEndAnimCurTime, 10, 2, 1);
            fEndAnimCurTime += Dt;
            // The release wobble holds back the other phases for just over 3 seconds of drawn
            // frames; start-up is timed by the clock and runs on meanwhile.
            if (fEndAnimCurTime > 3)
            {
                isBtnUp = false;
                fAnimCurTime = fEndAnimCurTime = 0;
            }
            return new Rect(X + g / 2, Y + g / 2, w - g, h - g);
        }
        if (bStartupAnim) return StartUp(w, h);
        if (bStaticAnim) return Static(w, h);
        Log.Info("else part ");
        return null;
    }

    Rect StartUp(float w, float h)
    {
        if (fStartUpAnimStartTime == -1) fStartUpAnimStartTime = Now;
        // A total time of zero finishes start-up in its first call, since t is then not below T.
        float t = Now - fStartUpAnimStartTime, T = fStartUpAnimTotTime;
        fAnimCurTime = t;
        float E(float a, float b) => PMH_EaseFunction.Bounce_easeOut(t, a, b, T);
        var plain = new Rect(X, Y, w, h);
        switch (nStartupAnimationType)
        {
            case 1:
            {
                float e;
                if (t < T) e = E(0, 1);
                else { e = 1; FinishStartUp(); }
                return new Rect(X + w / 2 * (1 - e), Y + h / 2 * (1 - e), w * e, h * e);
            }
            case 2 or 3 or 4 or 5:
            {
                // At the end the button sits at X, Y, whatever fTarPos was.
                if (t >= T) { FinishStartUp(); return plain; }
                float x = X, y = Y;
                bool vertical = nStartupAnimationType is 2 or 3;
                if (vertical) y = E(fSrcPos, fTarPos); else x = E(fSrcPos, fTarPos);
                // A slide counts as landed a little before its place. With Y 100 and h 40, type 2
                // lands at y 60 and type 3 at 110; with X 200, type 4 lands at 180.
                bool landed = nStartupAnimationType switch
                {
                    2 => y >= Y - h,
                    3 => y <= Y + h / 4,
                    4 => x >= 0.9f * X,
                    _ => x <= X + w / 4,
                };
                // Stays set even if the ease swings back out of the range, so the wobble goes on
                // without a break.
                if (landed) bEndingAnimStart = true;
                float g = 0;
                if (bEndingAnimStart)
                {
                    g = PMH_EaseFunction.customeBounce(fEndAnimCurTime, 20, 2, 1);
                    fEndAnimCurTime += Dt;
                }
                return new Rect(x + g / 2, y - g / 4, w - g / 2, h + g / 2);
            }
            default:
                FinishStartUp();
                return plain;
        }
    }

    void FinishStartUp()
    {
        bStartupAnim = false;
        bStaticAnim = true;
        bEndingAnimStart = isBtnDown = isBtnUp = false;
        fEndAnimCurTime = 0;
        fStartUpAnimEndTime = Now;
        // Type 0 has no cycle to wait for. The other types get -1, which makes Static hold the
        // plain button for fStaticAnimGap seconds first.
        if (nStaticAnimationType == 0) fStaicAnimStartTime = Now;
        else fAnimCurTime = fStaicAnimStartTime = -1;
    }

    Rect? Static(float w, float h)
    {
        var plain = new Rect(X, Y, w, h);
        if (fStaicAnimStartTime == -1)
        {
            if (Now - fStartUpAnimEndTime < fStaticAnimGap) return plain;
            fStaicAnimStartTime = Now;
            fAnimCurTime = 0;
            return null;
        }
        if (Now - fStaicAnimStartTime > fStaticAnimGap)
        {
            fStaicAnimStartTime = Now;
            fAnimCurTime = 0;
        }
        switch (nStaticAnimationType)
        {
            case 0: return plain;
            case 1:
            {
                float e = 1;
                // Past the total, fAnimCurTime is no longer updated and the button stays at full
                // size until the next cycle sets it back to 0.
                if (fAnimCurTime < fStaticAnimTotTime)
                {
                    e = PMH_EaseFunction.Bounce_easeOut(fAnimCurTime, 0, 1, fStaticAnimTotTime);
                    fAnimCurTime = Now - fStaicAnimStartTime;
                }
                return new Rect(X + w / 2 * (1 - e), Y + h / 2 * (1 - e), w * e, h * e);
            }
            case 2:
            {
                float g = PMH_EaseFunction.customeBounce(fAnimCurTime, 8, 2, 1);
                fAnimCurTime = Now - fStaicAnimStartTime;
                return new Rect(X - g / 2, Y - g / 2, w + g, h + g);
            }
            case 3:
                // Replaces an angle given by setAngle_Pivot, while the pivot still applies. With
                // fRotSpd at 0 the button does not turn.
                fRotationAngle = SpinAngle(fAnimCurTime, fStaticAnimTotTime, fRotSpd);
                fAnimCurTime = Now - fStaicAnimStartTime;
                return plain;
            default: return null;
        }
    }

    /// <summary>A cubic ease in and out over fRotSpd whole turns, 0 once the spin is over.</summary>
    public static float SpinAngle(float time, float total, float rotSpd)
    {
        if (total <= 0) return 0;
        // L is half the full turn. For a total of 2 s and one turn, L is 180: 0.5 s gives 22.5
        // degrees, 1 s gives 180, 1.5 s gives 337.5, and the 0 returned at 2 s looks the same as
        // 360.
        float p = time / (total / 2), L = rotSpd * 180;
        if (p < 1) return L * p * p * p;
        if (p < 2) return L * ((p - 2) * (p - 2) * (p - 2) + 2);
        return 0;
    }

    Rect Pressed(Rect r) => isBtnDown ? new Rect(r.X + 5, r.Y + 5, r.Width - 10, r.Height - 10) : r;

    public void Draw_Button()
    {
        if (pTexture == null) return;
        if (!isEnable) Gui.Colour = new Color(1, 1, 1, 0.6f);
        Gui.DrawTexture(Pressed(new Rect(X, Y, Width, Height)), pTexture);
        // Sets white rather than the colour found on entry, so a caller's own tint ends here.
        Gui.Colour = Color.White;
    }

    public void Draw_ButtonModify()
    {
        var saved = Gui.Matrix;
        Gui.RotateAroundPivot(fRotationAngle, new Vector2(X + Width * RotationPivot.X, Y + Height * RotationPivot.Y));
        Draw_Button();
        Gui.Matrix = saved;
    }

    public void Draw_Button_CenterPoint()
    {
        if (pTexture == null) return;
        // The height comes from Width here, whatever isSameRatio and isWidthBased say.
        Gui.DrawTexture(Pressed(new Rect(X, Y, Width, Width * SameRatio(Width, Height))), pTexture);
    }

    public void Draw_Button_RotateByAngle(float angle, Vector2 pivot)
    {
        if (pTexture == null) return;
        Gui.RotateAroundPivot(angle, new Vector2(X + pivot.X * Width, Y + pivot.Y * Height));
        Gui.DrawTexture(Pressed(new Rect(X, Y, Width, Height)), pTexture);
        // Leaves the identity matrix behind, unlike Draw_ButtonModify, which puts back the matrix
        // it found.
        Gui.Matrix = Matrix4x4.Identity;
    }
}
