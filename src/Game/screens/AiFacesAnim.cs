/*
 * Plays the row of ten robber faces one after another, driven by OnFrame with iVal as the position
 * in the row. OnCreate looks up the images and clips by child name and hides them, and OnFrame
 * then starts a face, moves iVal on and waits for that clip to stop. Crosses are counted in the
 * static PMH_GameView.nCurBustedBadgeIdx, which OnDisabled resets with the rest so that the next
 * showing starts from the first face.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The chase result's row of robber faces: each face pops in when the one before has finished,
/// and the robbers already passed get a caught cross (all ten when the tenth was caught).
/// </summary>
public class AiFacesAnim : Behaviour
{
    public ClipPlayer?[] AI_FaceAnim = new ClipPlayer?[10], AI_FaceCaughtAnim = new ClipPlayer?[10];
    public bool isPlayed;
    /// <summary>
    /// Index of the face being started or, once its clip is seen playing, of the next one waiting;
    /// it stops at 9.
    /// </summary>
    public int iVal;
    public bool allPlayed;
    public Image?[] Chs_AI_Faces = new Image?[10], Chs_AI_FacesCaught = new Image?[10];

    static readonly Color Passed = new(1f, 1f, 1f, 1f);
    static readonly Color Ahead = new(0.513f, 0.513f, 0.513f, 1f);

    protected override void OnCreate()
    {
        for (int i = 0; i < 10; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var face = Transform.Find("AI_" + n)?.Object;
            var cross = Transform.Find("CaughtCross_" + n)?.Object;
            Chs_AI_Faces[i] = face?.GetComponent<Image>();
            Chs_AI_FacesCaught[i] = cross?.GetComponent<Image>();
            AI_FaceAnim[i] = face?.GetComponent<ClipPlayer>();
            AI_FaceCaughtAnim[i] = cross?.GetComponent<ClipPlayer>();
        }
        HideAll();
        iVal = 0;
        isPlayed = allPlayed = false;
    }

    protected override void OnDisabled()
    {
        iVal = 0;
        HideAll();
        PMH_GameView.nCurBustedBadgeIdx = 0;
        allPlayed = isPlayed = false;
    }

    void HideAll()
    {
        for (int i = 0; i < 10; i++)
        {
            if (Chs_AI_Faces[i] is { } f) f.Enabled = false;
            if (Chs_AI_FacesCaught[i] is { } c) c.Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null || allPlayed || PMH_GameView.RateItAlertCanvas is { ActiveSelf: true }) return;
        int current = hero.nAIPlayerIndex;
        // With current 2, faces 0 to 2 are white and 3 to 9 grey.
        for (int i = 0; i < 10; i++)
            if (Chs_AI_Faces[i] is { } f) f.Colour = i <= current ? Passed : Ahead;

        if (!isPlayed)
        {
            if (iVal == 0 && Chs_AI_Faces[0] is { } first) first.Enabled = true;
            // The count rises with each cross: with current 2, faces 0 and 1 are crossed, then 2 <
            // 2 fails and face 2 stays clear.
            if (PMH_GameView.nCurBustedBadgeIdx < current) ShowCross(iVal, countFirst: true);
            AI_FaceAnim[iVal]?.Play();
        }
        // The next face waits until this one's clip has run out.
        if (AI_FaceAnim[iVal]?.IsPlaying() == true && iVal <= 8)
        {
            isPlayed = true;
            iVal++;
        }
        else if (!isPlayed) return;
        // iVal has already moved on, so the clip to wait for is at iVal - 1.
        if (iVal < 1 || AI_FaceAnim[iVal - 1]?.IsPlaying() == true) return;
        if (Chs_AI_Faces[iVal] is { } face) face.Enabled = true;
        int shown = PMH_GameView.nCurBustedBadgeIdx;
        if (shown <= 9 && shown < current) ShowCross(iVal, countFirst: true);
        if (PMH_GameView.nCurBustedBadgeIdx == 9 || hero.b10thEnemyCaught) ShowCross(iVal, countFirst: false);
        AI_FaceAnim[iVal]?.Play();
        if (iVal == 9) allPlayed = true;
    }

    void ShowCross(int i, bool countFirst)
    {
        if (Chs_AI_FacesCaught[i] is { } cross) cross.Enabled = true;
        if (countFirst) PMH_GameView.nCurBustedBadgeIdx++;
        AI_FaceCaughtAnim[i]?.Play();
        if (!countFirst) PMH_GameView.nCurBustedBadgeIdx++;
    }
}
