using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The run display's direction maps: the arrow to the robber and the bring-back map arrow.</summary>
public partial class PMH_Hero
{
    /// <summary>
    /// When the robber's distance was last refreshed. Its own clock: the chase score refreshes its
    /// text earlier in the frame and would otherwise keep the distance from ever refreshing near him.
    /// </summary>
    public float fDirMapDistRefreshTime;

    static Vector3 Ground(Vector3 v) => new(v.X, 0f, v.Z);

    Vector3 HeroForward => player != null && !player.IsDestroyed ? player.Transform.Forward : Vector3.UnitZ;

    /// <summary>Direction of the robber every frame; his distance once per display period.</summary>
    public void DisplayDirectionOfEnemy()
    {
        if (RobberScenePosition is not { } robber) return;
        var hero = Ground(HeroScenePosition);
        var r = Ground(robber);
        PMH_GameView.enemyAngle = PMH_Math.AngleBtwPoints(hero, r, HeroForward);
        float now = RunResultsClock.Now;
        if (now - fDirMapDistRefreshTime > fDispChaseScoreTotTime)
        {
            PMH_GameView.fDirMapDist = PMH_ScoreRules.Tenths(Vector3.Distance(hero, r));
            fDirMapDistRefreshTime = now;
        }
    }

    /// <summary>The bring-back map: arrow to the companion while the item is carried, else to the item; distance in metres.</summary>
    public void display_BringBackHereMap()
    {
        var target = bHasPicked_BBitem ? Heroine : BB_CollectionItem;
        if (target == null || target.IsDestroyed) return;
        var hero = Ground(HeroScenePosition);
        var t = Ground(target.Transform.Position);
        float a = PMH_Math.AngleBtwPoints(hero, t, HeroForward);
        fBB_DirMapAngle = 180f - a;
        var rect = PMH_GameView.rect_BB_DirMapEnemy;
        PMH_GameView.rect_BB_DirMapEnemy = rect with
        {
            X = PMH_UIcommonFunc.ScaleX(MathF.Sin(fBB_DirMapAngle * 0.017444445f) * 25f),
            Y = PMH_UIcommonFunc.ScaleY(MathF.Cos(fBB_DirMapAngle * 0.017444445f) * 25f),
        };
        PMH_GameView.fDirMapDist = PMH_Constants.GAME_TO_REAL_WORLD_DIST_MULTIPLIER * PMH_ScoreRules.Tenths(Vector3.Distance(hero, t));
        PMH_GameView.BB_mapItem = a;
    }
}
