using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The timed powers while they run: the magnet's pull, the ends of every power and their restore of the speed.</summary>
public partial class PMH_Hero
{
    /// <summary>In a race the magnet, the coin powers and the shield last this long whatever the boosts say.</summary>
    public const float RacePowerSeconds = 10f;

    /// <summary>Each frame of a live run while a power may run: the magnet's pull, then every timed power's end.</summary>
    public void splPowersFunctionalities()
    {
        float now = RunResultsClock.Now;
        bool race = RunResultsClock.InRace;
        if (bMagnet)
        {
            float d = race ? RacePowerSeconds : PMH_Constants.fMagnetPowerTotTime;
            if (now - PMH_Constants.fMagnetPowerStartTime < d) MagnetPull();
            else
            {
                bMagnet = false;
                _Go_Magnet?.SetActive(false);
                remove_SplPowerDisplayPos(900);
            }
            if (_Go_Magnet is { ActiveSelf: true } magnet && Hero_HandWristPos_Left is { } wrist)
            {
                magnet.Transform.Position = wrist.Transform.Position;
                magnet.Transform.Rotation = wrist.Transform.Rotation;
            }
        }
        if (bCoin_2x && now - PMH_Constants.fCoin_2x_StartTime > (race ? RacePowerSeconds : PMH_Constants.fCoin_2x_TotTime))
        {
            bCoin_2x = false;
            PMH_ObjPlacing.Change_CoinTexture(1);
            remove_SplPowerDisplayPos(903);
        }
        if (bCoin_3x && now - PMH_Constants.fCoin_3x_StartTime > (race ? RacePowerSeconds : PMH_Constants.fCoin_3x_TotTime))
        {
            bCoin_3x = false;
            PMH_ObjPlacing.Change_CoinTexture(1);
            remove_SplPowerDisplayPos(904);
        }
        if (bInvisibleMode && now - PMH_Constants.fInvisbleMode_StartTime > (race ? RacePowerSeconds : PMH_Constants.fInvisbleMode_TotTime))
        {
            bInvisibleMode = false;
            remove_SplPowerDisplayPos(907);
        }
        var street = PlayerObj;
        if (bSpdInc)
        {
            if (now - PMH_Constants.fSpdInc_StartTime > PMH_Constants.fSpdInc_TotTime * bSpeedIncCnt)
            {
                if (bSpeedIncCnt > 0) bSpeedIncCnt -= 1;
                else
                {
                    bSpdInc = false;
                    if (street != null) street.speed = fSpd_Inc_PrevSpd;
                }
                remove_SplPowerDisplayPos(908);
            }
            if (!bSpdInc && !bSpdDec && street != null) street.speed = fSpd_BeforeAll;
        }
        if (bSpdDec)
        {
            if (now - PMH_Constants.fSpdDec_StartTime > PMH_Constants.fSpdDec_TotTime * bSpeedDecCnt)
            {
                if (bSpeedDecCnt > 0) bSpeedDecCnt -= 1;
                else
                {
                    bSpdDec = false;
                    if (street != null) street.speed = fSpd_Dec_PrevSpd;
                }
                remove_SplPowerDisplayPos(909);
            }
            if (!bSpdInc && !bSpdDec && street != null) street.speed = fSpd_BeforeAll;
        }
        if (!bMagnet && !bCoin_2x && !bCoin_3x && !bInvisibleMode && !bSpdInc && !bSpdDec) bSplPowersActivated = false;
    }

    static bool SameGroundSpot(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-10f;
    }

    /// <summary>Coins ahead on the hero's street, closer than the magnet's reach, fly into his hand and count.</summary>
    void MagnetPull()
    {
        var street = PlayerObj;
        if (street == null) return;
        bool coinMission = nGameMode == (int)GameModeType.GMT_Missions && IsCoinCollection(pMissionData);
        var records = coinMission ? street.pObj.missionObj_PlacedDetails : street.pObj.pCoinDatas;
        var shown = coinMission ? PMH_ObjPlacing.missionObjInstanceList : PMH_ObjPlacing.Coin_PlacingList;
        if (records == null) return;
        int pid = street.currentPathIndex;
        for (int i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            if (rec == null || rec.nPathId != pid) continue;
            float d = street.bTraverseReverse ? street.pathLength[pid] - rec.fDistFrmStrtPnt : rec.fDistFrmStrtPnt;
            float ahead = d - street.fDistFrmStrtPnt;
            if (!(ahead > 0f && ahead < PMH_Constants.fMagnetPowerRadius)) continue;
            int k = ShownAt(shown, rec.ObjPos);
            if (k < 0) continue;
            var coin = shown[k]!;
            PullCoin(coin.Transform.Position, coinMission);
            coin.SetActive(false);
            shown.RemoveAt(k);
            // The record goes with its coin, so a later placement can neither show nor count it again.
            records.RemoveAt(i);
            if (!coinMission) street.GiveBackRecord(rec);
            i--;
        }
    }

    /// <summary>The first shown coin standing on the record's spot, -1 none (a loop: this runs every frame of the magnet).</summary>
    static int ShownAt(List<SceneObject?> shown, Vector3 spot)
    {
        for (int k = 0; k < shown.Count; k++)
            if (shown[k] is { IsDestroyed: false } o && SameGroundSpot(o.Transform.Position, spot)) return k;
        return -1;
    }

    void PullCoin(Vector3 from, bool coinMission)
    {
        var hand = Hero_HandWristPos_Left?.Transform.Position ?? HeroScenePosition;
        pCoinAnim.Add(PMH_CoinAnimation.Flight(from, hand, hand, 0f));
        var template = bCoin_2x ? PMH_ObjPlacing.Anim_coin_2x : bCoin_3x ? PMH_ObjPlacing.Anim_coin_3x : PMH_ObjPlacing.Anim_coin;
        var pool = bCoin_2x ? PMH_ObjPlacing.FlyingCoin2xPool : bCoin_3x ? PMH_ObjPlacing.FlyingCoin3xPool : PMH_ObjPlacing.FlyingCoinPool;
        var flying = template == null ? new SceneObject("MagnetCoin")
            : pool != null ? pool.Take(from, Quaternion.Identity) : Instantiate(template, from, Quaternion.Identity);
        if (template == null) flying.Transform.Position = from;
        flying.SetActive(true);
        pCoinObj.Add(flying);

        int k = bCoin_2x ? 2 : bCoin_3x ? 3 : 1;
        if (coinMission) nCollectedItemCount += k;
        else
        {
            PMH_Constants.nNoOfCollectedCoins += k;
            // Added, not set: coins taken in the same frame all count.
            nScore_Coin_Chase += CoinChaseScore(k, nAIPlayerIndex);
        }
    }

    /// <summary>Ends every power at once (end of a run, a mission failure, the level-up), without laying the icons out.</summary>
    public void splPower_Hide()
    {
        var street = PlayerObj;
        if (bSpdInc) { if (street != null) street.speed = fSpd_Inc_PrevSpd; }
        else if (bSpdDec)
        {
            if (street != null) street.speed = fSpd_Dec_PrevSpd;
            if (isAIplayerAvailable) PMH_AIPlayer.bRobberDisconnect = false;
        }
        bSpeedIncCnt = bSpeedDecCnt = 0;
        bSplPowersActivated = bMagnet = bCoin_2x = bCoin_3x = bInvisibleMode = bSpdInc = bSpdDec = false;
        _Go_Magnet?.SetActive(false);
        PMH_ObjPlacing.Change_CoinTexture(1);
        TakeDownSplPowerIcons();
        if (bHasPicked_BBitem && BB_CollectionItem is { IsDestroyed: false } item) item.SetActive(false);
    }
}
