using System.Numerics;

namespace StreetChase.Game;

/// <summary>The end of a run and the hand-over to the next robber.</summary>
public partial class PMH_Hero
{
    /// <summary>Hides the hero's shadow and whatever he carries (a held bottle, a special power).</summary>
    public void gameoverHideItems()
    {
        Hero_Shadow?.SetActive(false);
        int picked = PMH_Objects.PickedObj_InstanceID;
        if (bThrwObjPicked && !bPickdObjCanThrow && picked != -1)
        {
            if (picked >= 0 && picked < PMH_ObjPlacing.dynObjList.Count && PMH_ObjPlacing.dynObjList[picked] is { IsDestroyed: false } bottle)
                bottle.Transform.LocalScale = new Vector3(0.01f);
            bThrwObjPicked = false;
            PMH_Objects.PickedObj_InstanceID = -1;
        }
        splPower_Hide();
    }
}
