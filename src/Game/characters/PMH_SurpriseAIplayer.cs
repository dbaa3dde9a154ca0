using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The surprise street character's class-wide state; one exists at a time.</summary>
[RunOrder(FrameOrder.StreetCharacters)]
public class PMH_SurpriseAIplayer : Behaviour
{
    public static SceneObject? SurpriseAI;
    /// <summary>It may start its action.</summary>
    public static bool bCanStart;
    /// <summary>0 stand and attack, 1 stand and throw, 2 run at the hero.</summary>
    public static int playerAction;
    public static PMH_PathInfo? Surprise_PlayerObj;
    public static Animator? surpriseAIAnimator;
    /// <summary>Its lane, in its street copy's running frame.</summary>
    public static float offset_Laneoffset;
    /// <summary>The lane it is moving to.</summary>
    public static float fDestinationLaneOffset;
    /// <summary>The street where it stands, or where the runner starts.</summary>
    public static int nCurPathID;

    /// <summary>The thrower's bottle.</summary>
    public SceneObject? ThrwObj;

    /// <summary>Sets the character's animator state to the given action.</summary>
    public static void setSurprisePlayerAction(int action) => surpriseAIAnimator?.SetInteger("SurpriseAIstate", action);

    internal static void ResetStatics()
    {
        SurpriseAI = null;
        bCanStart = false;
        playerAction = 0;
        Surprise_PlayerObj = null;
        surpriseAIAnimator = null;
        offset_Laneoffset = 0f;
        fDestinationLaneOffset = 0f;
        nCurPathID = 0;
    }
}
