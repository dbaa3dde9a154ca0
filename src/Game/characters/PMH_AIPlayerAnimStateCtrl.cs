using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The robber's animator holder: the run logic writes the wanted state, the holder hands it to the
/// animator every frame, and the clips' events come back here.
/// </summary>
public class PMH_AIPlayerAnimStateCtrl : Behaviour
{
    public Animator? AIHeroAnimator;
    /// <summary>The state the robber should be in (a <see cref="Human_Animation_Types"/> value).</summary>
    public int nHeroAnimState;

    /// <summary>The chase's last robber; catching him ends the chase.</summary>
    const int LastChaseRobber = 9;

    static readonly int AnimStateId = Animator.ParameterId("AnimState");

    protected override void OnFrame()
    {
        if (AIHeroAnimator != null) AIHeroAnimator.SetInteger(AnimStateId, nHeroAnimState);
        else Log.Info("animator null ");
    }

    /// <summary>
    /// The robber's clip events: 1 his caught animation ended, 2 a move ended, 4 the bag is picked up,
    /// 5 the U-turn ended, 6 he throws the bag, 24 the snatch, 25 the robbing scene lets him go.
    /// </summary>
    public void EndOfAnimCheck(int val)
    {
        var hero = PMH_GameView.pHero;
        switch (val)
        {
            case 1:
                if (hero != null && hero.nGameMode == 0 && hero.nAIPlayerIndex == LastChaseRobber)
                {
                    PMH_AnimStatesCntrler.HeroAnimator?.Play("MissionSuccess", 0);
                    PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_MissionSucces;
                    hero.playSound(SoundIdx.Sound_LevelUp, 0.35f);
                    PMH_GameView.nArrowAnimType = -1;
                }
                else PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
                break;
            case 2:
                if (!PMH_AIPlayer.bUTurnAnimationPlaying) nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
                break;
            case 4:
                nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
                PMH_Hero.bBagMovingInCurve = false;
                break;
            case 5:
                PMH_AIPlayer.EndOfUTurn();
                break;
            case 6:
                PMH_AnimStatesCntrler.nGameOverAnimFinshd = 6;
                break;
            case 24:
                PMH_Hero.bBagInHeroinHand = true;
                var heroine = hero?.Heroine;
                (heroine?.GetComponent<Animator>() ?? heroine?.GetComponentInChildren<Animator>(true))?.SetInteger("GirlState", 14);
                break;
            case 25:
                PMH_Hero.bAIplayerStart = true;
                PMH_Hero.fTime_robbScene = 0;
                PMH_Hero.fTime_CamJoint = 0;
                nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
                break;
        }
    }
}
