/*
 * Moves the robber, the bag and the hero through the intro, one step a frame, for as long as
 * OnFrame finds bRobbingSceneFinished false. BagFrame places the bag first, then one of two stages
 * may run. While bAIplayerStart is false, fdist_robbingscene carries the robber along his walk and
 * into the grab pose. Once it is true and he is far enough ahead, fTime_robbScene carries the hero
 * along his curve and finally ends the scene. Both progress fields only grow here, so playing the
 * scene again needs them set back first.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The robbing scene before a chase: the robber walks up to the heroine, snatches her bag and runs
/// off; with his head start the hero sets off after him along a curve into the first street.
/// The scene stands around the start of street 25.
/// </summary>
public partial class PMH_Hero
{
    public const int RobbingScenePath = 25;
    public static readonly Vector3 RobberApproachBefore = new(-0.46f, 0.04f, -71.232f);
    public static readonly Vector3 RobberApproachStart = new(0.346f, 0.04f, -71.007f);
    public static readonly Vector3 RobberFacingTarget = new(0.88f, 0.042f, -68.22f);
    public static readonly Vector3 HeroCurveStart = new(1.1f, 0.042f, -69.751f);
    public static readonly Vector3 HeroCurveControl = new(0.583f, 0f, -69.652f);

    /// <summary>A missing heroine hand is reported once, not every frame.</summary>
    bool bHeroineHandMissingLogged, bBagMissingLogged;

    /// <summary>One frame of the robbing scene.</summary>
    public void RobbingSceneFrame()
    {
        float dt = World.Clock.DeltaTime;
        // Runs ahead of the street check, so the bag is placed even when the street cannot be used
        // yet.
        BagFrame();

        var s = PlayerObj;
        // Three points are needed: 0 and 1 shape the robber's walk, 1 ends the hero's curve and 2
        // gives the hero his heading.
        if (s == null || s.pointCount[RobbingScenePath] < 3) return;
        var p0 = s.PointAt(RobbingScenePath, 0);
        var p1 = s.PointAt(RobbingScenePath, 1);
        var p2 = s.PointAt(RobbingScenePath, 2);

        if (bMissionIntro && bStrtButton && !bAIplayerStart)
        {
            // The walk covers three quarters of this straight distance: with L = 2 it stops past
            // 1.5, about 2.3 seconds at 0.65 a second.
            float L = Vector3.Distance(RobberApproachStart, p0);
            if (fdist_robbingscene > 0.75f * L)
            {
                var ctrl = PMH_AIPlayer.pAIPlayerAnimController;
                // Testing the state first lets the slap sound once, not on each frame the grab
                // lasts.
                if (ctrl != null && ctrl.nHeroAnimState != (int)Human_Animation_Types.Human_Anim_Grab)
                {
                    ctrl.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Grab;
                    playSound(SoundIdx.Sound_Slap, 0.1f);
                }
            }
            else
            {
                if (PMH_AIPlayer.AI_Player == null || PMH_AIPlayer.AI_Player.IsDestroyed) PMH_AIPlayer.init_AiplayerComponents();
                if (PMH_AIPlayer.AI_Player is { IsDestroyed: false } walker)
                    walker.Transform.Position = s.CurvePoints(RobberApproachBefore, RobberApproachStart, p0, p1, fdist_robbingscene);
                fdist_robbingscene += dt * 0.65f;
                if (PMH_AIPlayer.pAIPlayerAnimController is { } c) c.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Walking;
            }
            if (PMH_AIPlayer.AI_Player is { IsDestroyed: false } robber) FaceTowards(robber, RobberFacingTarget);
        }

        var robberStreet = PMH_AIPlayer.AI_PlayerObj;
        // The hero waits for the robber's lead: with a gap of 10 he would set off once the robber
        // is more than 8 along his street.
        if (bMissionIntro && bStrtButton && bAIplayerStart && robberStreet != null
            && robberStreet.fDistFrmStrtPnt > PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY - 2f)
        {
            bCamStartFollow = true;
            var animator = PMH_AnimStatesCntrler.HeroAnimator;
            // The curve takes about 0.95 seconds at 1.05 a second. Setting bRobbingSceneFinished
            // then makes OnFrame choose the run phases instead of this scene.
            if (fTime_robbScene >= 1f)
            {
                bRobbingSceneFinished = true;
                if (animator != null) animator.Speed = PMH_Constants.nAnimation_Default_Spd;
                if (nGameMode == 0 || nMissionID > 2) PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
                if (animator != null && !AnimatorPlaying("Running")) animator.Play("Running", 0);
            }
            else
            {
                // The start is limited to the first 0.05 of progress, so the clip is not played
                // again if it ends before the curve does.
                if (animator != null && !AnimatorPlaying("LeftLaneShift") && fTime_robbScene < 0.05f) animator.Play("LeftLaneShift", 0);
                PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
                if (player != null)
                {
                    player.Transform.Position = PMH_EaseFunction.getBezierCurve_3D(HeroCurveStart, HeroCurveControl, p1, fTime_robbScene, 1.75f);
                    FaceTowards(player, p2);
                }
                fTime_robbScene += dt * 1.05f;
            }
        }
    }

    /// <summary>The bag in the heroine's hand, then in the robber's, until he runs.</summary>
    void BagFrame()
    {
        var bag = Endless_Bag;
        if (bAIplayerStart) return;
        if (bag == null || bag.IsDestroyed)
        {
            if (bStrtButton && bMissionIntro && !bBagMissingLogged)
            {
                bBagMissingLogged = true;
                Log.Warning("Robbing scene: there is no bag to snatch");
            }
            return;
        }
        if (bBagInHeroinHand)
        {
            var robber = PMH_AIPlayer.AI_Player;
            // Position comes from the hand and rotation from the body, each tested alone, so
            // losing one still leaves the other applied.
            if (PMH_AIPlayer.AI_Wrist is { IsDestroyed: false } hand) bag.Transform.Position = hand.Transform.Position;
            if (robber is { IsDestroyed: false }) bag.Transform.Rotation = robber.Transform.Rotation;
            return;
        }
        if (Heroine_Wrist == null || Heroine_Wrist.IsDestroyed)
            Heroine_Wrist = PMH_GluedFind.Find(World, PMH_Constants.Heroine_String + PMH_Constants.Path_Hero_Wrist);
        if (Heroine_Wrist == null || Heroine == null || Heroine.IsDestroyed)
        {
            // Without the heroine's hand the bag stays where it is.
            if (!bHeroineHandMissingLogged)
            {
                bHeroineHandMissingLogged = true;
                Log.Warning("Robbing scene: the heroine or her hand is missing; the bag stays in place");
            }
            return;
        }
        bag.Transform.Position = Heroine_Wrist.Transform.Position;
        var e = Heroine.Transform.EulerAngles;
        // The 80 degrees are added after wrapping, so the result may pass 360: -30 becomes 330,
        // then 410, the same heading as 50.
        bag.Transform.EulerAngles = new Vector3(Wrap360(e.X), Wrap360(e.Y) + 80f, Wrap360(e.Z));
    }

    static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, hence the correction below: -30 stays -30 and becomes
        // 330, while 725 becomes 5.
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Turns an object about the vertical axis towards a point.</summary>
    static void FaceTowards(SceneObject o, Vector3 target)
    {
        var d = target - o.Transform.Position;
        // Dropping the height difference keeps the object upright. A target straight above or
        // below then leaves no direction, and the rotation stays as it was.
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return;
        o.Transform.LookAt(o.Transform.Position + d);
    }
}
