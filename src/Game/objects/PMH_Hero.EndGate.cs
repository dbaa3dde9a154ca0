using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The gate that closes a mission which ends by itself.</summary>
public partial class PMH_Hero
{
    /// <summary>Places the failure gate ahead of the hero once he is far enough into a long street; else the movement tries again next frame.</summary>
    public void createEndingWall()
    {
        var s = PlayerObj;
        if (s == null || s.fDistFrmStrtPnt < 0.5f || PartialObjPlacement_curStep != 0) return;
        int pid = s.currentPathIndex;
        float length = s.pathLength[pid];
        if (!(length > 10f)) return;
        if (PMH_ObjPlacing.EndWall == null) return;

        float d = PMH_Constants.nDistBtwHero_MissionEndGate;
        if (IsTutorialLevel && nGameMode == (int)GameModeType.GMT_Missions && !PMH_GameView.bDailyChallenge) d = length - 1f;
        float at, towards, offset;
        if (!s.bTraverseReverse) { at = d; towards = d - 0.5f; offset = 0.4f; }
        else { at = length - d; towards = length - d + 0.5f; offset = -0.4f; }
        var pos = s.findPos(pid, at, offset);
        var prev = s.findPos(pid, towards, offset);
        var heading = s.findRotation(pos, prev);

        var gate = Instantiate(PMH_ObjPlacing.EndWall, pos, Quaternion.Identity);
        gate.Transform.EulerAngles = new Vector3(0f, heading.Z, 0f);
        gate.Tag = PMH_Constants.Tag_MissionFailedGate;
        gate.Name = "EndGate";
        gate.SetActive(true);
        var clip = gate.GetComponentInChildren<ClipPlayer>(true);
        if (clip != null) { clip.Stop(); clip.PlayOnEnable = false; }
        missionEndWall = gate;
    }
}
