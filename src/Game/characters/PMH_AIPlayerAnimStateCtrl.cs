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

    protected override void OnFrame()
    {
        if (AIHeroAnimator != null) AIHeroAnimator.SetInteger("AnimState", nHeroAnimState);
        else Log.Info("animator null ");
    }

    /// <summary>The robber's clip events: 2 a move ended, 5 the U-turn ended, 25 the robbing scene lets him go.</summary>
    public void EndOfAnimCheck(int val)
    {
        switch (val)
        {
            case 2:
                if (!PMH_AIPlayer.bUTurnAnimationPlaying) nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
                break;
            case 5:
                PMH_AIPlayer.EndOfUTurn();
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
