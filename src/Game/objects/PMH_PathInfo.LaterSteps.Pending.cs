namespace StreetChase.Game;

/// <summary>Placement steps of the staged placement that later work builds.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Drops mission items that lie off the current street and its neighbours.</summary>
    [Pending("collection items")]
    public void removingTimeExceeded_missionItemDatas() => PendingOperation.Called();

    /// <summary>Lays collection items in the gaps of the given streets' obstacles.</summary>
    [Pending("collection items")]
    public void CollectionObjPlacementInObjstacles(List<int> PIDx) => PendingOperation.Called();

    /// <summary>Lays word letters on the given streets.</summary>
    [Pending("word letters")]
    public void WF_CharPlacementSel(List<int> PIDx, int charPer20m) => PendingOperation.Called();
}
