using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Turning a batch of placed records into scene objects, and handing the previous batch back first:
/// obstacles and cars from their pools, coins from the coin pool, everything else copied per batch.
/// </summary>
public partial class PMH_ObjPlacing
{
    /// <summary>Pool elements used in the current batch, by id; kept to spare a table per batch.</summary>
    static readonly Dictionary<int, int> usedInBatch = new();

    /// <summary>A spawned object stands at its record's place, raised, turned about the vertical only.</summary>
    static Quaternion Yaw(PMH_ObjInfo r) => MathX.Euler(0f, r.objRot.Z, 0f);

    // The names of laid copies, made once: a copy laid again takes the same text.
    static readonly Dictionary<int, string> idTexts = new();

    static string IdText(int id)
    {
        if (!idTexts.TryGetValue(id, out var text)) idTexts[id] = text = id.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    static bool SoundOn => PMH_GameView.pHero?.nSound == 0;

    static bool IsThrownOrKicked(SceneObject o) => o.Tag == PMH_Constants.Tag_ThrowObj || o.Tag == PMH_Constants.Tag_KickObj;

    /// <summary>The master copy of a kick ball, or null for another id.</summary>
    internal static SceneObject? KickBallMaster(int id) => id switch
    {
        500 => Kick_Rugby_Brown,
        501 => kick_Football_White,
        502 => kick_Football_Yellow,
        503 => kick_Rugby_Blue,
        _ => null,
    };

    /// <summary>
    /// Hands the last batch of dynamic objects back: thrown or kicked objects go (a flying one waits 5 s
    /// while another bottle is held or ball kicked, else stays), pooled obstacles and cars are switched off.
    /// </summary>
    public static void objDestruction()
    {
        bool anotherInHand = (PMH_Objects.PickedObj_InstanceID != -1 && PMH_Objects.ThrowObj_Placed_Pos != Vector3.Zero)
            || PMH_Objects.kickObj_InstanceID != -1;
        foreach (var o in dynObjList)
        {
            if (o == null || o.IsDestroyed || !IsThrownOrKicked(o)) continue;
            var body = o.GetComponent<Rigidbody>();
            bool flying = body != null && body.Velocity.LengthSquared() >= 1e-10f;
            if (!flying) o.Destroy();
            else if (anotherInHand) Destroy(o, 5f);
        }
        dynObjList.Clear();

        foreach (var (_, id) in ObstaclePools)
            if (Pools.TryGetValue(id, out var pool))
                foreach (var e in pool) e?.SetActive(false);
        foreach (var car in CarPools)
            if (Pools.TryGetValue(car.id, out var pool))
                foreach (var e in pool)
                {
                    if (e == null) continue;
                    e.GetComponent<AudioSource>()?.Stop();
                    e.SetActive(false);
                }

        if (PMH_SurpriseAIplayer.SurpriseAI == null || PMH_SurpriseAIplayer.playerAction != (int)SurpriseAIplayerActions.stand_Throw)
            World.Current.Find(PMH_Constants.SurpriseBottleName)?.Destroy();
    }

    /// <summary>
    /// Spawns the dynamic records of a batch: pooled obstacles and cars switched on, kick balls and
    /// bottles copied. Every record leaves one entry in <see cref="dynObjList"/>, empty when it got no object.
    /// </summary>
    public static void objPlaceAtRuntime(List<PMH_ObjInfo> objData)
    {
        usedInBatch.Clear();
        for (int i = 0; i < objData.Count; i++)
        {
            var r = objData[i];
            if (r == null || r.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Static)
            {
                dynObjList.Add(null);
                continue;
            }
            if (Vector3.DistanceSquared(PMH_Objects.ThrowObj_Placed_Pos, r.ObjPos) < 1e-10f) PMH_Objects.PickedObj_InstanceID = i;
            if (r.nPathId == 25) r.objRot = Vector3.Zero;
            dynObjList.Add(SpawnDynamic(r));
        }
    }

    static SceneObject? SpawnDynamic(PMH_ObjInfo r)
    {
        int id = r.objID;
        if (Pools.TryGetValue(id, out var pool))
        {
            usedInBatch.TryGetValue(id, out int used);
            if (used >= pool.Length) return null;
            usedInBatch[id] = used + 1;
            var e = pool[used];
            if (e == null) return null;
            e.SetActive(true);
            e.Transform.Position = r.ObjPos;
            e.Transform.Rotation = Yaw(r);
            if (id is >= 400 and <= 403 && SoundOn) e.GetComponent<AudioSource>()?.Play();
            return e;
        }
        var master = id == 700 ? Throw_Bottle : KickBallMaster(id);
        if (master == null) return null;
        var copies = id == 700 ? BottlePool : id is >= 500 and <= 503 ? KickBallPools[id - 500] : null;
        var copy = copies != null ? copies.Take(r.ObjPos, Yaw(r)) : Instantiate(master, r.ObjPos, Yaw(r));
        copy.Name = IdText(id);
        copy.Tag = id == 700 ? PMH_Constants.Tag_ThrowObj : PMH_Constants.Tag_KickObj;
        if (copy.GetComponent<BoxCollider>() == null) copy.AddComponent<BoxCollider>();
        return copy;
    }

    /// <summary>The master copy of a mission item id; null for an id that names none.</summary>
    internal static SceneObject? CollectionItemMaster(int id)
    {
        var hero = PMH_GameView.pHero;
        return id switch
        {
            0 => hero != null && hero.bCoin_2x ? coin_2x : hero != null && hero.bCoin_3x ? coin_3x : coin,
            1 => coll_Diamond,
            2 => coll_Chain,
            3 => coll_Ring,
            4 => coll_Hat,
            5 => coll_Cooler,
            6 => coll_Necklace,
            7 => coll_Necklace1,
            8 => coll_Necklace2,
            _ => null,
        };
    }

    /// <summary>Spawns the mission items of a batch: mission coins, or items that spin or bounce.</summary>
    public static void CollectionItemPlacing(List<PMH_ObjInfo> objData)
    {
        foreach (var r in objData)
        {
            // An id that names no item spawns nothing rather than a copy of whatever came before.
            spawnTemplate = r == null ? null : CollectionItemMaster(r.objID);
            if (spawnTemplate == null) continue;
            var copy = Instantiate(spawnTemplate, r!.ObjPos + new Vector3(0, r.fHeight * 0.5f, 0), Yaw(r));
            missionObjInstanceList.Add(copy);
            if (r.objID == 0)
            {
                copy.Name = "MissionCoins";
                continue;
            }
            copy.Name = IdText(r.objID);
            copy.Tag = PMH_Constants.Tag_CollectionObj;
            copy.LayerName = PMH_Constants.layer_CollisionCheck;
            var box = copy.GetComponent<BoxCollider>() ?? copy.AddComponent<BoxCollider>();
            box.Size = new Vector3(box.Size.X * 2f, box.Size.Y, box.Size.Z);
            if (r.objID is 2 or 6 or 7 or 8)
            {
                var spin = copy.GetComponent<PMH_CoinRotation>() ?? copy.AddComponent<PMH_CoinRotation>();
                spin.RotateSpeed += PMH_GameView.RandomValueGen(5, 10);
            }
            else if (copy.GetComponent<PMH_ObjBouncing>() == null) copy.AddComponent<PMH_ObjBouncing>();
        }
    }

    /// <summary>Removes the mission items and letters.</summary>
    public static void collectionItemsDestruction()
    {
        foreach (var o in missionObjInstanceList) o?.Destroy();
        missionObjInstanceList.Clear();
    }

    /// <summary>Replaces the letters with the batch's: each a spinning copy of its letter, named by it.</summary>
    public static void wordPlacing(List<PMH_ObjInfo> objData)
    {
        collectionItemsDestruction();
        foreach (var r in objData)
        {
            if (r == null || r.objID < 0 || r.objID >= Alphabetics_SceneObjects.Length) continue;
            var master = Alphabetics_SceneObjects[r.objID];
            if (master == null) continue;
            var copy = Instantiate(master, r.ObjPos + new Vector3(0, r.fHeight * 0.5f, 0), Yaw(r));
            missionObjInstanceList.Add(copy);
            copy.Name = ((char)Alphabetics[r.objID]).ToString();
            copy.Tag = PMH_Constants.Tag_Letter;
            copy.LayerName = PMH_Constants.layer_CollisionCheck;
            if (copy.GetComponent<BoxCollider>() == null) copy.AddComponent<BoxCollider>();
            if (copy.GetComponent<PMH_CoinRotation>() == null) copy.AddComponent<PMH_CoinRotation>().RotateSpeed = 20;
        }
    }

    /// <summary>The coin texture of the active coin power.</summary>
    static string CoinTextureName()
    {
        var hero = PMH_GameView.pHero;
        return hero != null && hero.bCoin_2x ? "Coin_2x" : hero != null && hero.bCoin_3x ? "Coin_3x" : "Coin";
    }

    /// <summary>Shows the batch's coins from the pool; coins the hero has reached or passed stay hidden.</summary>
    public static void Coin_Placing(List<PMH_ObjInfo> CoinsDatas)
    {
        var texture = ObjTexture(CoinTextureName());
        var street = PMH_GameView.pHero?.PlayerObj;
        for (int i = 0; i < CoinsDatas.Count; i++)
        {
            var r = CoinsDatas[i];
            if (r == null) continue;
            if (street != null && r.nPathId == street.currentPathIndex)
            {
                float along = street.bTraverseReverse ? street.pathLength[r.nPathId] - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
                if (along < street.fDistFrmStrtPnt + 0.5f) continue;
            }
            if (i >= nCoinCount || i >= _Coins.Length) continue;
            var c = _Coins[i];
            if (c == null) continue;
            c.SetActive(true);
            c.Transform.Position = r.ObjPos + new Vector3(0, r.fHeight, 0);
            c.Transform.Rotation = Yaw(r);
            SetMainTexture(c, texture, true);
            Coin_PlacingList.Add(c);
        }
    }

    /// <summary>Parks and hides every pool coin, their spin back to its rest speed.</summary>
    public static void Coin_Destruction()
    {
        foreach (var c in _Coins)
        {
            if (c == null) continue;
            c.Transform.Position = tPos;
            var spin = c.GetComponentInChildren<PMH_CoinRotation>(true);
            if (spin != null) spin.RotateSpeed = 20;
            c.SetActive(false);
        }
        Coin_PlacingList.Clear();
    }

    /// <summary>Neighbouring coins spin at different speeds: +30, +32 ... +60, then from +30 again.</summary>
    public static void Rotation_Coin() => StaggerSpin(Coin_PlacingList);

    /// <summary>The same stagger over the mission coins.</summary>
    public static void Rotate_CollectionItems_Coins() => StaggerSpin(missionObjInstanceList);

    static void StaggerSpin(List<SceneObject?> list)
    {
        float x = 30;
        foreach (var o in list)
        {
            if (o == null || o.IsDestroyed) continue;
            var spin = o.GetComponentInChildren<PMH_CoinRotation>(true);
            if (spin == null) continue;
            spin.RotateSpeed += x;
            x += 2;
            if (x > 60) x = 30;
        }
    }

    /// <summary>Gives every shown coin the look of a coin power: 2 orange, 3 blue, anything else yellow.</summary>
    public static void Change_CoinTexture(int idx)
    {
        var texture = idx == 3 ? PMH_Hero.CoinBlue_3X : idx == 2 ? PMH_Hero.CoinOrange_2X : PMH_Hero.CoinYellow;
        foreach (var c in Coin_PlacingList)
            if (c != null && !c.IsDestroyed) SetMainTexture(c, texture, true);
        var hero = PMH_GameView.pHero;
        var m = hero?.pMissionData;
        if (hero != null && m != null && hero.nGameMode == 1 && m.nMissionType == (int)MissionTypes.MT_Collection
            && m.nCollectionInnerItemType == (int)CollectionItemTypes.Coins)
            foreach (var c in missionObjInstanceList)
                if (c != null && !c.IsDestroyed) SetMainTexture(c, texture, true);
    }

    /// <summary>The power-up master copy of an id 900 to 909; null for any other.</summary>
    internal static SceneObject? PowerUpMaster(int id) => id switch
    {
        900 => spl_MagnetYellow,
        901 => spl_PotionGreen,
        902 => spl_PotionBig,
        903 => spl_Coin_2x,
        904 => spl_Coin_3x,
        905 => spl_Bomb,
        906 => spl_Trap,
        907 => spl_Auto,
        908 => spl_SpdInc,
        909 => spl_SpdDec,
        _ => null,
    };

    /// <summary>The pool of the power-up master of an id 900 to 909 (made with the masters); null for any other.</summary>
    static CopyPool? PowerUpPool(int id) => id is >= 900 and <= 909 ? PowerUpPools[id - 900] : null;

    /// <summary>Replaces the power-ups (and their glows) with the batch's; a smoke bomb gets a glow over it.</summary>
    public static void splPowersPlacing(List<PMH_ObjInfo> objData)
    {
        splPowersobjDestruction();
        foreach (var r in objData)
        {
            // An id outside the powers spawns nothing rather than a copy of the power before it.
            spawnTemplate = r == null ? null : PowerUpMaster(r.objID);
            if (spawnTemplate == null) continue;
            var at = r!.ObjPos + new Vector3(0, r.fHeight * 0.5f, 0);
            var pool = PowerUpPool(r.objID);
            var copy = pool != null ? pool.Take(at, Yaw(r)) : Instantiate(spawnTemplate, at, Yaw(r));
            copy.Name = IdText(r.objID);
            splPowersInstanceList.Add(copy);
            if (r.objID == 905) addGlow(r.ObjPos, r.objRot, r.fHeight);
        }
    }

    /// <summary>Removes the power-ups, then the glows.</summary>
    public static void splPowersobjDestruction()
    {
        foreach (var o in splPowersInstanceList) o?.Destroy();
        splPowersInstanceList.Clear();
        glowObjDestruction();
    }

    /// <summary>Removes every glow.</summary>
    public static void glowObjDestruction()
    {
        foreach (var o in GlowInstanceList) o?.Destroy();
        GlowInstanceList.Clear();
    }

    /// <summary>One spinning, bouncing glow over a place.</summary>
    public static void addGlow(Vector3 position, Vector3 rotation, float height)
    {
        if (Glow_Spin == null) return;
        var at = position + new Vector3(0, height * 0.5f, 0);
        var turn = MathX.Euler(0f, rotation.Z, 0f);
        var glow = GlowPool != null ? GlowPool.Take(at, turn) : Instantiate(Glow_Spin, at, turn);
        glow.Tag = PMH_Constants.Tag_Glow;
        glow.AddComponent<PMH_Rotation_X_axis>().RotateSpeed = 25;
        glow.AddComponent<PMH_ObjBouncing>();
        GlowInstanceList.Add(glow);
    }

    /// <summary>Removes the first glow standing exactly over the place (its height aside).</summary>
    public static void destroy_GlowObjBased_GivenPos(Vector3 pos)
    {
        for (int i = 0; i < GlowInstanceList.Count; i++)
        {
            var g = GlowInstanceList[i];
            if (g == null) continue;
            var p = g.Transform.Position;
            if (p.X != pos.X || p.Z != pos.Z) continue;
            // A glow the hero touched is already on its way out; it still leaves the list here.
            if (!g.IsDestroyed) g.Destroy();
            GlowInstanceList.RemoveAt(i);
            return;
        }
    }
}
