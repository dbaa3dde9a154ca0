/*
 * Names sound effects and music tracks in two separate enums, whose numbers come only from the
 * order of declaration.
 */
namespace StreetChase.Game;

/// <summary>The sound effects played through <see cref="PMH_Hero.playSound(SoundIdx, float, bool)"/>.</summary>
public enum SoundIdx
{
    /// <summary>
    /// Zero, so an unset SoundIdx equals this; inserting a member renumbers those after it.
    /// </summary>
    Sound_None,
    Sound_SmokeBomb,
    Sound_Coin,
    Sound_LevelUp,
    Sound_GlassBreak,
    Sound_Slap,
    Sound_ButtonClick,
    Sound_PowerPick,
    Sound_Slide,
    Sound_Jump,
    Sound_GlassFalling,
    Sound_Kick,
    Sound_Throw,
    Sound_Water,
    Sound_Forest,
    Sound_Wind,
    Sound_ScoreUp,
    Sound_CarIdle,
    Sound_Market,
    Sound_IceCreamTruck,
    Sound_PoliceVehicle,
    Sound_BarrelHit,
    Sound_AIHit,
    Sound_Collision_Wood1,
    /// <summary>
    /// The name's digit is not its value: this is 24, right after Sound_Collision_Wood1 at 23.
    /// </summary>
    Sound_Collision_Wood3,
    Sound_Swipe,
    Sound_HumanRoll,
    Sound_Footstep,
    Sound_PitFall,
    Sound_EnemyShout,
    Sound_Countdown,
    Sound_BallBounce,
    Sound_Construction,
    Sound_BallMiss,
    Sound_GateClose,
    Sound_Invinsible,
    Sound_CarHit,
    Sound_HeartSound,
    Sound_Spin,
    Sound_MP_PlayerUp,
    Sound_MP_PlayerDown,
}

/// <summary>The music tracks.</summary>
public enum BGM
{
    /// <summary>
    /// Zero is a real track here, so an unset BGM equals BG_Matrix.
    /// </summary>
    BG_Matrix,
    BG_ChaseAction,
    BG_HybridTension,
    BG_Chase,
    BG_Menu,
}
