namespace StreetChase.Game;

/// <summary>The tutorial and bring-back pieces of the run set-up that are built separately.</summary>
public partial class PMH_Hero
{
    /// <summary>Finishes a tutorial level's set-up: objects, gate, speeds, start time.</summary>
    [Pending("tutorial, bring-back and race set-up")]
    public void tutorial_DataSel() => PendingOperation.Called();

    /// <summary>Creates the bring-back item of kind id at a position, with its marker.</summary>
    [Pending("tutorial, bring-back and race set-up")]
    public void BringBackItem_instantiation(int id, float pos_x, float pos_y, float pos_z) => PendingOperation.Called();
}
