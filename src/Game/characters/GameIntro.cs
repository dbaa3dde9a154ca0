using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The invisible intro target. At start it flies street 28 once (the follow camera hangs behind
/// it), then shows the home screen and waits at the first joint point; during a run's robbing
/// scene it carries the camera through the four joint points to where the follow mode takes over.
/// </summary>
public class GameIntro : Behaviour
{
    public PMH_PathInfo? pPathinfo;
    public Transform? player;
    public float offset;
    /// <summary>The fly-over has ended; stays set for the rest of the launch.</summary>
    public static bool bIntroOver;
    public float[,] camJointPoints = new float[4, 3];
    /// <summary>The joint point the target last left, 0 to 3.</summary>
    public int currentCamJointIdx;

    public const float FlyOverSpeed = 2.5f;
    public const float JointSpeed = 1.5f;

    static readonly float[,] JointPoints =
    {
        { 0.475f, 0.04f, -70.146f },
        { 0.711f, 0.04f, -69.749f },
        { 0.72f, 0.04f, -69.087f },
        { 0.72f, 0.052f, -68.788f },
    };

    internal static void ResetStatics() => bIntroOver = false;

    public Vector3 JointPoint(int i) => new(camJointPoints[i, 0], camJointPoints[i, 1], camJointPoints[i, 2]);

    protected override void OnStart()
    {
        player = Transform;
        offset = 0;
        bIntroOver = false;
        camJointPoints = (float[,])JointPoints.Clone();
        HostReport.Line("intro", "fly-over started");

        try { pPathinfo = new PMH_PathInfo(); }
        catch (PMH_StreetNetworkException e)
        {
            Log.Warning("GameIntro: no street network for the fly-over (" + e.Message + "); it ends at once");
            EndFlyOver();
            return;
        }
        var s = pPathinfo;
        s.speed = FlyOverSpeed;
        int p = PMH_PathInfo.INTRO_PATH;
        if (p >= s.nPathCount || s.pointCount[p] < 2)
        {
            Log.Warning(p >= s.nPathCount
                ? $"GameIntro: the scene has no street {p}; the fly-over ends at once"
                : $"GameIntro: street {p} has fewer than two points; the fly-over ends at once");
            EndFlyOver();
            return;
        }
        s.PathInit(p, 0);
        s.speed = FlyOverSpeed;
        var start = s.waypoints[s.currentPoint].Position;
        s.AnimPoint = start;
        Transform.Position = start;
        Transform.LookAt(s.waypoints[s.currentPoint + 1].Position);
    }

    protected override void OnFixedStep()
    {
        if (!bIntroOver) PlayerMovement();
        else if (!PMH_Hero.bRobbingSceneFinished) CameraJointMovement();
    }

    /// <summary>One physics step along street 28; once its last point is reached, the home screen.</summary>
    public void PlayerMovement()
    {
        var s = pPathinfo;
        if (s == null) return;
        if (s.bTotalTarReached)
        {
            EndFlyOver();
            return;
        }
        int p = s.currentPathIndex;
        if (s.nStartPoint + 1 >= s.pointCount[p])
        {
            s.bTotalTarReached = true;
            return;
        }
        s._curPos = s.PointAt(p, s.nStartPoint);
        s._nextPos = s.PointAt(p, s.nStartPoint + 1);
        MovingInPath(s._curPos, s._nextPos);
        if (s.bTargetReached)
        {
            s.bTargetReached = false;
            s.nStartPoint++;
            s.currentPoint++;
            s.noOfTargetReached++;
            if (s.noOfTargetReached >= s.waypoints.Count) s.bTotalTarReached = true;
        }
    }

    /// <summary>The fly-over is over: the home screen comes up and the target waits at joint point 0.</summary>
    void EndFlyOver()
    {
        HostReport.Line("intro", "fly-over ended");
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas?.SetActive(true);
        bIntroOver = true;
        var j0 = JointPoint(0);
        Transform.Position = j0;
        var s = pPathinfo;
        if (s == null) return;
        s.AnimPoint = j0;
        s.bTargetReached = false;
        s.bTotalTarReached = false;
        s.speed = JointSpeed;
    }

    /// <summary>One physics step through the joint points while the robbing scene's camera move is on.</summary>
    public void CameraJointMovement()
    {
        if (!PMH_Hero.bCamStartFollow) return;
        var s = pPathinfo;
        if (s == null || currentCamJointIdx >= 3) return;
        MovingInPath(JointPoint(currentCamJointIdx), JointPoint(currentCamJointIdx + 1));
        if (!s.bTargetReached) return;
        s.bTargetReached = false;
        currentCamJointIdx++;
        if (currentCamJointIdx == 3)
        {
            s.bTotalTarReached = true;
            // The last joint point is where the follow mode takes over: the target rests on it.
            s.AnimPoint = JointPoint(3);
            Transform.Position = JointPoint(3);
        }
    }

    /// <summary>Moves the target one step from curpos towards nextpos; a zero-length step counts as reached.</summary>
    public void MovingInPath(Vector3 curpos, Vector3 nextpos)
    {
        var s = pPathinfo;
        if (s == null) return;
        var D = PMH_PathInfo.Unit(nextpos - curpos);
        var point = s.AnimPoint + D * s.speed * World.Clock.FixedDeltaTime;
        s.AnimPoint = point;
        bool reached = s.isTargetReached(curpos, point, nextpos);
        var side = Vector3.Cross(Vector3.UnitY, D) * offset;
        var M = point + side;
        float moved = Vector3.Distance(Transform.Position, M);
        s.fDistFrmStrtPnt += moved;
        s.fTotDistTraveled += moved;
        Transform.Position = M;
        if (!reached) return;
        s.bTargetReached = true;
        if (s.currentPoint + 2 < s.waypoints.Count) Transform.LookAt(s.waypoints[s.currentPoint + 2].Position + side);
    }

    /// <summary>Back on joint point 0, ready for the next robbing scene's joint move.</summary>
    public void resetAll()
    {
        var j0 = JointPoint(0);
        if (!Object.IsDestroyed) Transform.Position = j0;
        var s = pPathinfo;
        if (s == null) return;
        s.AnimPoint = j0;
        s.bTargetReached = false;
        s.bTotalTarReached = false;
        s.speed = JointSpeed;
        currentCamJointIdx = 0;
    }
}
