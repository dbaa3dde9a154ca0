/*
 * Turns the selection camera around the menu's ring of characters and reports the last centred
 * character that is ready. A call to character_Selection_movement places the camera at the present
 * angle, works out the centred character, moves the angle by button or by touch, then sets poses
 * and scale. Progress is kept in fields between calls, above all HScam_cur_angle and
 * HScam_move_tym, so a move advances only while the method keeps being called, also after the
 * finger is lifted.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The menu carousel's touch movement: drag, one fling per touch, snap to the centred character, arrow moves.</summary>
public partial class PMH_GameView
{
    public static float characters_circle_radius = 1f, camera_circle_radius = 3f;
    public static float source_angle = 270f, dest_angle, fling_dest_angle;
    public static float btn_SourceAngle, btn_DestinationAngle, HSbtn_start_tym, HScam_move_tym;
    /// <summary>Home-screen pop-ups that hold the carousel while they are up.</summary>
    public static bool bFBbtnClick, bHS_FBbtnClick, bGoogleLbbtnClick, bHS_allshare;

    // Touch tracking of the current touch; the controller's own.
    public TouchPhase tmp_phase;
    public float tmp_XBegan, diff_X, start_tym, v_city, move_tym1;
    public bool IsMove, IsTouchEnd, bfling, bwrongmovement;

    /// <summary>
    /// Nested, so that several partial files can each have a ResetStatics; the values must match
    /// the field initialisers above.
    /// </summary>
    static class CarouselStatics
    {
        internal static void ResetStatics()
        {
            characters_circle_radius = 1f;
            camera_circle_radius = 3f;
            source_angle = 270f;
            dest_angle = fling_dest_angle = btn_SourceAngle = btn_DestinationAngle = HSbtn_start_tym = HScam_move_tym = 0;
            bFBbtnClick = bHS_FBbtnClick = bGoogleLbbtnClick = bHS_allshare = false;
        }
    }

    static float Limited(float w) => Math.Clamp(w, 0f, 1f);

    /// <summary>The display position nearest the front at a camera angle (halves to even).</summary>
    public static int CentredAt(float angle) => (int)MathF.Round((angle - HScam_start_angle) / 20f, MidpointRounding.ToEven);

    /// <summary>Moves the carousel by the touch (y from the top) and gives the character now in front.</summary>
    public int character_Selection_movement(float x, float y, TouchPhase phase)
    {
        float now = World.Current.Clock.Time;
        PlaceSelectionCamera();
        centre_character = CentredAt(HScam_cur_angle);
        tmp_phase = phase;

        if (!(bLeaderBoardbtnClick || bFBbtnClick || bGoogleLbbtnClick || bHS_allshare || bHS_settings || bHS_moregames || bHS_about))
        {
            if (mov_btn) ButtonMove(now);
            else TouchMove(x, y, phase, now);
        }

        // Characters stand 20 degrees apart from 270, so five of them give 270 to 350. array_size
        // must be at least 1: Math.Clamp throws when the upper bound is below the lower one.
        HScam_cur_angle = Math.Clamp(HScam_cur_angle, 270f, array_size * 20 + 250);
        // The centre was found before the move above, so poses follow a new angle one call later.
        SetCarouselPoses(centre_character);
        ScaleCentredCharacter();

        // A centred character that is not ready leaves the earlier selection standing, and that
        // one is returned.
        if (centre_character >= 0 && centre_character < array_size && ready_character_idx[centre_character] == 1)
            selected_character = centre_character;
        return selected_character;
    }

    static void ButtonMove(float now)
    {
        // The angle uses the progress stored by the previous call; at 1.5 per second the move
        // takes about 0.67 s, and the last step sets the exact destination.
        HScam_cur_angle = btn_SourceAngle + (btn_DestinationAngle - btn_SourceAngle) * Limited(HScam_move_tym);
        HScam_move_tym = (now - HSbtn_start_tym) * 1.5f;
        if (HScam_move_tym > 1)
        {
            HScam_move_tym = 1;
            mov_btn = false;
            HScam_cur_angle = btn_DestinationAngle;
        }
    }

    void TouchMove(float x, float y, TouchPhase phase, float now)
    {
        bool inArea = x > PMH_UIcommonFunc.ScaleX(30) && x < PMH_UIcommonFunc.ScaleX(270)
                      && y > PMH_UIcommonFunc.ScaleY(50) && y < PMH_UIcommonFunc.ScaleY(175);
        if (phase == TouchPhase.Began && inArea) bwrongmovement = false;
        // Leaving the area spoils the touch until a new one begins inside it. The release below is
        // handled wherever it happens, so a drag that ends outside still settles.
        if (!inArea || bwrongmovement) bwrongmovement = true;
        else if (phase == TouchPhase.Began)
        {
            IsMove = true;
            IsTouchEnd = false;
            tmp_XBegan = x;
            HScam_move_tym = move_tym1 = v_city = 0;
            start_tym = now;
            source_angle = HScam_cur_angle;
        }
        else if (phase == TouchPhase.Moved)
        {
            // Dragging left raises the angle: 100 units to the left add 6.5 degrees to the angle
            // held when the touch began.
            diff_X = tmp_XBegan - x;
            HScam_cur_angle = source_angle + diff_X * 0.065f;
            IsTouchEnd = false;
        }

        if (phase == TouchPhase.Ended)
        {
            // A release in the frame of the touch begin has no measurable speed: no fling.
            float held = now - start_tym;
            v_city = held > 0 ? MathF.Abs(tmp_XBegan - x) / held : 0f;
            // While the caller keeps passing Ended, the start is moved to the present angle on
            // each call, so the steps below cover a growing share of what is left.
            source_angle = dest_angle = HScam_cur_angle;
            IsTouchEnd = true;
        }
        // 90 units in 0.1 s are 900 per second and fling by one place, 20 degrees. Clearing IsMove
        // keeps the same touch from flinging twice.
        if (v_city > 700 && IsMove)
        {
            if (diff_X > 0) fling_dest_angle = source_angle + 20;
            else if (diff_X < 0) fling_dest_angle = source_angle - 20;
            IsMove = false;
            bfling = true;
        }
        if (!IsTouchEnd) return;
        if (bfling)
        {
            // Progress grows by 0.05 a call, not by time, so a fling lasts about 21 calls before
            // the snap takes over.
            HScam_cur_angle = source_angle + (fling_dest_angle - source_angle) * Limited(move_tym1);
            move_tym1 += 0.05f;
            if (move_tym1 > 1) bfling = false;
        }
        else
        {
            HScam_cur_angle = dest_angle + (ang_btwn_Characters * centre_character + HScam_start_angle - dest_angle) * Limited(HScam_move_tym);
            HScam_move_tym += 0.065f;
        }
    }

    /// <summary>The centred character takes its own pose, every other one the waiting pose.</summary>
    public static void SetCarouselPoses(int centre)
    {
        var animators = CS_hero_anim;
        for (int i = 0; i < animators.Length; i++)
            animators[i]?.SetInteger(AnimateParam, i == centre ? centre : WaitingPose);
    }

    const string AnimateParam = "animate";

    /// <summary>The centred character grows up to 1.18 as it comes to the front; away from any, all take the controller's scale.</summary>
    void ScaleCentredCharacter()
    {
        var models = characters_List;
        // At the exact front the scale is 1.18, at 9 degrees off 1.09, at 18 degrees 1.
        float d = MathF.Abs(HScam_cur_angle - (20f * centre_character + 270f));
        if (d <= 18f)
        {
            if (centre_character < 0 || centre_character >= models.Length || models[centre_character] is not { } model) return;
            float s = 1f + 0.18f * (1f - d / 18f);
            model.Transform.LocalScale = new Vector3(s, s, s);
            return;
        }
        var own = Object.Transform.LocalScale;
        for (int i = 0; i < models.Length; i++)
            if (models[i] != null) models[i]!.Transform.LocalScale = own;
    }

    static void PlaceSelectionCamera()
    {
        var cam = HS_selectionCamera?.Object;
        if (cam == null) return;
        // An angle of 270 puts the camera at z = -3, looking slightly down at the ring's centre.
        float a = HScam_cur_angle * MathF.PI / 180f;
        cam.Transform.Position = new Vector3(camera_circle_radius * MathF.Cos(a), -1000.4f, camera_circle_radius * MathF.Sin(a));
        cam.Transform.LookAt(new Vector3(0, -1000.49f, 0));
    }
}
