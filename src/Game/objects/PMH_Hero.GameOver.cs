using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The death-animation choice that ends a run.</summary>
public partial class PMH_Hero
{
    /// <summary>Ends the run: 3 runs to a stop, 2 spins, 1 falls back; any other flag leaves the choice to the animator.</summary>
    public void GameOver_AnimationSelection(int flag)
    {
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Hit;
        bGameOver = true;
        bool race = PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;
        if (nGameMode == 1 && !PMH_GameView.bDailyChallenge && !race && nMissionID is 3 or 4) bMissionManualEnding = true;
        if (!PMH_GameView.bOutOfEnergyTextAlert)
        {
            var animator = PMH_AnimStatesCntrler.HeroAnimator;
            switch (flag)
            {
                case 3: animator?.Play("RunToStop", 0); break;
                case 2: animator?.Play("360SpinDeath", 0); break;
                case 1: animator?.Play("FallBack", 0); break;
                default: PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_GameOver; break;
            }
        }
        gameoverHideItems();
    }
}
