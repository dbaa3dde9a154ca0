using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The hero-model operations a run set-up calls, which the character-model work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Re-attaches the hero's shadow under the model's body.</summary>
    [Pending("hero and character models")]
    public void AdjustShadowPosition() => PendingOperation.Called();

    /// <summary>With true, gives the hero his opaque look back at once.</summary>
    [Pending("hero and character models")]
    public void ReducingPlayerAlphaWhileUsingUseKey(bool bShowOriginal) => PendingOperation.Called();

    /// <summary>Places the companion at a position and rotation.</summary>
    [Pending("hero and character models")]
    public void heroine_DataSel(Vector3 pos, Quaternion rot) => PendingOperation.Called();

    /// <summary>Makes the stolen bag at the given transform.</summary>
    [Pending("hero and character models")]
    public void EndlessBag_Creation(Transform trans) => PendingOperation.Called();
}
