using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// A kicked or knocked ball: it waits kinematic until the hero's kick launches it (velocity and a
/// spin) or he runs past and knocks it aside (an impulse); either once, then physics moves it.
/// </summary>
public class PMH_KickObjects : Behaviour
{
    public Rigidbody? Rb;
    /// <summary>Strength of the push along <see cref="dir"/> when knocked aside.</summary>
    public float fMovForce = 1.5f;
    public Vector3 dir;
    /// <summary>Launch velocity of a kick.</summary>
    public Vector3 vel;
    /// <summary>Launched or pushed; it happens once.</summary>
    public bool btest;

    protected override void OnStart()
    {
        Rb = Object.GetComponent<Rigidbody>() ?? Object.AddComponent<Rigidbody>();
        Rb.Mass = 1;
        Rb.Drag = 0;
        Rb.AngularDrag = 0;
        Rb.IsKinematic = true;
        Rb.UseGravity = false;
    }

    protected override void OnFixedStep()
    {
        var rb = Rb;
        if (rb == null || PMH_Hero.bGameOver) return;
        if (PMH_Hero.bkickObjFly && !btest)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            btest = true;
            rb.Velocity = vel;
            rb.AddTorque(0.5f * vel, ForceMode.Force);
        }
        if (PMH_Hero.bKickObjMoving && !btest && PMH_AnimStatesCntrler.nHeroAnimState != (int)Human_Animation_Types.Human_Anim_Jumping)
        {
            rb.IsKinematic = false;
            rb.AddForce(fMovForce * dir, ForceMode.Impulse);
            rb.UseGravity = true;
            btest = true;
        }
    }
}
