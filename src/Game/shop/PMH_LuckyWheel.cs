using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The prize wheel on the scene object "Wheel": ten unequal segments paid in coins, lives or a key.</summary>
public partial class PMH_LuckyWheel : Behaviour
{
    /// <summary>Upper bounds of the segments in degrees.</summary>
    public int[] WHEEL_ANGLE = { 60, 90, 105, 150, 180, 255, 270, 300, 345, 360 };
    /// <summary>Prize amounts of the segments.</summary>
    public int[] value = { 1, 1000, 1, 500, 3, 250, 5, 2000, 2, 5000 };
    public string[] value_str = new string[10];
    public float fWheel_RotationalAngle;
    public float fWheel_Speed;
    /// <summary>0 idle, 1 dragged, 2 turning back, 3 slow coast, 4 spin, 5 stopped.</summary>
    public int nWheelRotationState;
    public bool bReverse;
    public float downTouchPosX, downTouchPosY, downTime, moveTouchPosX, moveTouchPosY, upTime, diffTime;
    public Rect viewRect;
    public string LuckyOfffer = "";
    public string LuckyState = "";
    public bool bHandAnim;
    public float fHandAnimtime;
    public int nSoundIndx;

    public static bool cameFromShop;
    /// <summary>A no-spin notice is pending; the home screen then brings the wheel up.</summary>
    public static bool bNoSpinAlert;

    internal static void ResetStatics()
    {
        cameFromShop = false;
        bNoSpinAlert = false;
    }

    /// <summary>Each opening starts at angle 0, idle, with fresh labels.</summary>
    public void _InititalSetup()
    {
        SettlePaidSpin();
        fWheel_RotationalAngle = 0;
        fWheel_Speed = 0;
        bReverse = false;
        nWheelRotationState = 0;
        viewRect = new Rect(PMH_UIcommonFunc.ScaleX(30), PMH_UIcommonFunc.ScaleY(150), PMH_UIcommonFunc.ScaleX(275), PMH_UIcommonFunc.ScaleY(235));
        var hero = PMH_GameView.pHero;
        bHandAnim = hero != null && hero.nLuckyWheel_SpinCount > 0;
        fHandAnimtime = World.Clock.Time;
        nSoundIndx = 0;
        ReadyTickSound(hero);
        BuildLabels();
    }

    void ReadyTickSound(PMH_Hero? hero)
    {
        var source = hero?._AudioSource2;
        if (source == null) return;
        source.Transform.Position = Transform.Position;
        source.Loop = false;
        source.Volume = 1.5f;
        source.Stop();
    }

    void BuildLabels()
    {
        for (int i = 0; i < value_str.Length; i++)
        {
            string word = i switch
            {
                0 => PMH_Constants.Life,
                2 => PMH_Constants.Keys,
                4 or 6 or 8 => PMH_Constants.Lives,
                _ => PMH_Constants.Coins,
            };
            value_str[i] = value[i].ToString(CultureInfo.InvariantCulture) + " " + word;
            WritePrize(i);
        }
    }

    /// <summary>The segment's prize marker shows its label, in the language of the labels.</summary>
    void WritePrize(int segment)
    {
        var holder = Transform.Find("Segment" + segment.ToString(CultureInfo.InvariantCulture));
        if (holder == null) return;
        for (int k = 0; k < holder.ChildCount; k++)
        {
            var marker = holder.GetChild(k).Object;
            if (marker.Visual is { } look && marker.Name.StartsWith("Prize_", StringComparison.Ordinal)
                && !string.Equals(look.Glyph, value_str[segment], StringComparison.Ordinal))
                marker.Visual = look with { Glyph = value_str[segment] };
        }
    }

    /// <summary>The segment under the pointer at an angle of 0 to 360 degrees.</summary>
    public int SegmentAt(float angle)
    {
        if (angle >= 357.6f && angle <= 359f) return 9;
        int c = (int)(angle + 2.25f) % 360;
        for (int i = 0; i < WHEEL_ANGLE.Length; i++) if (WHEEL_ANGLE[i] >= c) return i;
        return WHEEL_ANGLE.Length - 1;
    }
}
