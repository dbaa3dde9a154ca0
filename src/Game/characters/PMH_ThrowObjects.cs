using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// A bottle the hero throws or knocks over: it waits kinematic and spinning until the hero lets it
/// go, then flies (a throw) or is pushed (a knock, once the hero is not in his jump); once only.
/// </summary>
public class PMH_ThrowObjects : Behaviour
{
    public Rigidbody? Rb;
    public float fForce = 10f;
    /// <summary>Strength of the push along <see cref="dir"/>.</summary>
    public float fMovForce = 1.5f;
    public Vector3 dir;
    /// <summary>Launch velocity of a throw.</summary>
    public Vector3 vel;
    /// <summary>Released; it is released once.</summary>
    public bool btest;

    static readonly Vector3 Spin = new(1000, 1000, 1000);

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
        if (rb == null) return;
        rb.AddTorque(Spin, ForceMode.VelocityChange);
        if (PMH_Hero.bGameOver || btest) return;
        if (PMH_Hero.bPickdObjCanThrow)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Velocity = vel;
            btest = true;
        }
        else if (PMH_Hero.bThrowObjMoving && PMH_AnimStatesCntrler.nHeroAnimState != (int)Human_Animation_Types.Human_Anim_Jumping)
        {
            rb.IsKinematic = false;
            rb.AddForce(fMovForce * dir, ForceMode.Impulse);
            rb.UseGravity = true;
            btest = true;
        }
    }
}
