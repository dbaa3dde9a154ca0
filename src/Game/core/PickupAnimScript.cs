/*
 * Moves each picked-up element along a curve from its start to its target, on one of this object's
 * children or on a word-finding text slot. OnCreate collects and hides the children; OnFrame then
 * runs DrawElements while a run or race screen shows and the hero has elements in flight. An
 * element takes a slot through TakeSlot on its first drawn frame, keeps it until its time is up,
 * then gives it back hidden and leaves the hero's list. The static objVal picks the next slot for
 * image and text slots alike.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The run screen's pick-up overlay: draws the hero's flying elements on a fixed set of reusable
/// slots. Element points are screen pixels with y from the top.
/// </summary>
public class PickupAnimScript : Behaviour
{
    const int RunScreen = 1, RaceLobby = 23, RaceOver = 24;
    /// <summary>A word-finding mission shows at most four letters at once.</summary>
    const int LastLetterSlot = 3;
    const string RaceCoinCounterPath = "TopBar/Image_coin/count";

    public SceneObject[] pickupObj = Array.Empty<SceneObject>();
    /// <summary>
    /// Index of the next slot to hand out. DrawElements wraps it before each element, and TakeSlot
    /// moves it on only after a slot was found.
    /// </summary>
    public static int objVal;

    internal static void ResetStatics() => objVal = 0;

    protected override void OnCreate()
    {
        objVal = 0;
        int n = Transform.ChildCount;
        pickupObj = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            pickupObj[i] = Transform.GetChild(i).Object;
            pickupObj[i].SetActive(false);
        }
    }

    protected override void OnEnabled()
    {
        // Elements still in flight keep their slots while the overlay is off, so those slots are
        // shown again and the method stops before the hiding loop, which would blank them.
        var list = PMH_GameView.pHero?.pBezierAnimation;
        if (list != null)
            foreach (var e in list)
                if (e != null && e.GO != null && !e.GO.IsDestroyed) e.GO.SetActive(true);
        if (list != null && list.Count > 0) return;
        for (int i = 0; i < pickupObj.Length; i++)
            Transform.Find(i.ToString())?.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        int mode = PMH_GameView.nScreenMode;
        if (mode != RunScreen && mode != RaceLobby && mode != RaceOver) return;
        var hero = PMH_GameView.pHero;
        // DrawElements reads the list without a null check, so a count above zero must mean that
        // the list exists.
        if (hero == null || hero.nBezierAnimUIelementCount <= 0) return;
        DrawElements(hero, mode);
    }

    void DrawElements(PMH_Hero hero, int mode)
    {
        var list = hero.pBezierAnimation;
        bool wordFinding = hero.pMissionData?.nMissionType == (int)MissionTypes.MT_WordFinding;
        bool race = PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;
        float dt = World.Current.Clock.DeltaTime;
        float screenHeight = World.Current.Input.ScreenHeight;

        // The index moves on only when an element stays: a removal shifts the next element into
        // the same place, and stepping then would skip it for a frame.
        for (int i = 0; i < list.Count;)
        {
            var e = list[i];
            if (e == null) { list.RemoveAt(i); continue; }

            if (objVal >= pickupObj.Length) objVal = 0;
            // Slots 0 to 3 are used here, so an objVal of 4 goes back to 0. In a word-finding
            // mission this holds for sprites too, in other races only for elements without a
            // sprite.
            if ((wordFinding || (race && e.pSprite == null)) && objVal > LastLetterSlot) objVal = 0;

            if (!e.createdComponent) TakeSlot(e, wordFinding, race);

            float u = e.fTime;
            if (e.GO != null && !e.GO.IsDestroyed)
            {
                if (!e.isWordFinding && e.img_Rect != null)
                {
                    var size = PMH_EaseFunction.Bezier(new Vector2(e.fstrtWidth, e.fstrtHeight),
                        new Vector2(e.fcenterWidth, e.fcenterHeight), new Vector2(e.fendWidth, e.fendHeight), u);
                    // Sizes are pixels; the slot's rect is in its canvas's units.
                    float perUnit = PMH_CollectionAnim.PixelsPerUnit(PMH_CollectionAnim.ParentToScreen(e.GO.Transform));
                    // At 2 pixels per unit a 100 pixel width becomes 50 units. A scale of zero
                    // would divide by zero, so the pixel size is then used as it is.
                    e.img_Rect.SizeDelta = perUnit > 0 ? size / perUnit : size;
                }
                var at = PMH_EaseFunction.Bezier(e.StrtPos, e.IntermediatePos, e.TarPos, u);
                // Element points count y from the top and the screen position from the bottom: on
                // a screen 480 high, y 100 becomes 380.
                PMH_CollectionAnim.SetScreenPosition(e.GO.Transform, new Vector3(at.X, screenHeight - at.Y, 0f));
            }

            // At fAnimSpd 1 the time grows by 2 a second, so a flight from 0 to 1 takes half a
            // second. It also grows without a slot, which lets unseen elements land.
            e.fTime += dt * 2f * e.fAnimSpd;
            if (PMH_CollectionAnim.Reached(e.fTime, 1f))
            {
                e.GO?.SetActive(false);
                e.GO = null;
                e.img_Rect = null;
                e.createdComponent = false;
                list.RemoveAt(i);
                PMH_BezierAnimation.Landed(e);
                // Taken from the list after Landed has run, so the count matches the list even if
                // that call changed it.
                hero.nBezierAnimUIelementCount = list.Count;
                if (mode == RaceLobby || mode == RaceOver) RaceCoinLanded(hero);
                continue;
            }
            i++;
        }
    }

    /// <summary>Without a slot the element flies on unseen, so it still leaves the list on time.</summary>
    void TakeSlot(PMH_BezierAnimation e, bool wordFinding, bool race)
    {
        // Set before the search, so an element that finds no slot is not tried again, and warned
        // about, every frame.
        e.createdComponent = true;
        SceneObject? slot;
        // Races show text for elements without a sprite and for letters of a word-finding mission,
        // with the element's own font size. Outside races only such letters use text slots, and
        // the slot keeps its font size.
        if (race && (e.pSprite == null || (wordFinding && e.isWordFinding)))
        {
            slot = SlotAt(PMH_GameView.MP_WordFindingPickupText, objVal);
            if (slot == null) return;
            var text = TextOf(slot);
            slot.SetActive(true);
            if (text != null)
            {
                text.FontSize = (int)e.fFontSize;
                text.Content = e.textToDisplay;
            }
        }
        else if (!race && wordFinding && e.isWordFinding)
        {
            slot = SlotAt(PMH_GameView.WordFindingPickupText, objVal);
            if (slot == null) return;
            slot.SetActive(true);
            var text = TextOf(slot);
            if (text != null) text.Content = e.textToDisplay;
        }
        else
        {
            slot = SlotAt(pickupObj, objVal);
            if (slot == null) return;
            slot.SetActive(true);
            var img = slot.GetComponent<Image>();
            if (img != null)
            {
                img.Sprite = e.pSprite;
                img.PreserveAspect = e.isSameRatio;
            }
        }
        e.GO = slot;
        e.img_Rect = slot.GetComponent<RectTransform>();
        objVal++;
    }

    static SceneObject? SlotAt(SceneObject?[]? slots, int index)
    {
        if (slots == null || index < 0 || index >= slots.Length || slots[index] == null || slots[index]!.IsDestroyed)
        {
            Log.Warning($"PickupAnimScript: no slot {index} for a flying pick-up");
            return null;
        }
        return slots[index];
    }

    static Text? TextOf(SceneObject slot) => slot.GetComponent<Text>() ?? slot.GetComponentInChildren<Text>(true);

    /// <summary>
    /// Refreshes the shown total without adding to it. The sound plays even when the counter is not
    /// found.
    /// </summary>
    static void RaceCoinLanded(PMH_Hero hero)
    {
        var canvas = PMH_GameView.pMultiplayerManager?.MP_GameOver_canvas;
        var counter = canvas?.Transform.Find(RaceCoinCounterPath)?.Object.GetComponent<Text>();
        if (counter != null) counter.Content = PMH_Constants.nTotNoOfCoins.ToString();
        hero.playSound(SoundIdx.Sound_Coin, 1f);
    }
}
