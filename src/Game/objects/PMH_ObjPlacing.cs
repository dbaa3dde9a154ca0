using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// What track objects are made from: one master copy per template, the obstacle and car pools, the
/// coin pool and the letters, all made once at start-up at the parking point below the streets.
/// </summary>
public partial class PMH_ObjPlacing : Behaviour
{
    public static readonly Vector3 tPos = new(300, -100, 300);

    public static SceneObject? coin, coin_2x, coin_3x, Anim_coin, Anim_coin_2x, Anim_coin_3x, Bag, Suitcase;
    public static SceneObject? kick_Football_White, kick_Football_Yellow, kick_Rugby_Blue, Kick_Rugby_Brown;
    public static SceneObject? Throw_Bottle, Throw_BottleCrackAnim;
    public static int nObsCount = 15, nVehicleCount = 5;
    /// <summary>The fifteen obstacle pools, then the four car pools, by object id.</summary>
    public static Dictionary<int, SceneObject?[]> Pools = new();
    public static SceneObject? spl_MagnetYellow, spl_PotionGreen, spl_PotionBig, spl_Coin_2x, spl_Coin_3x, spl_Bomb, spl_Trap;
    public static SceneObject? spl_Auto, spl_SpdInc, spl_SpdDec;
    public static SceneObject? coll_Diamond, coll_Necklace, coll_Necklace1, coll_Necklace2, coll_Chain, coll_Ring, coll_Hat, coll_Cooler;
    public static SceneObject? EndWall, Glow_Spin, BB_DestinationArea;
    /// <summary>
    /// Power-ups (by id − 900) and glows are laid afresh at every placement: their copies come from
    /// pools, which hand a destroyed copy out again as a new one (nothing the game or the physics sees
    /// changes).
    /// </summary>
    internal static CopyPool?[] PowerUpPools = new CopyPool?[10];
    internal static CopyPool? GlowPool;
    /// <summary>Kick balls (by id − 500) and bottles, copied per batch, from pools too.</summary>
    internal static CopyPool?[] KickBallPools = new CopyPool?[4];
    internal static CopyPool? BottlePool;
    /// <summary>
    /// The surprise thrower's bottles. A thrower keeps its reference after its bottle is gone, and a
    /// copy handed out again is another bottle by then: it tells its own by the id the bottle had
    /// when it came to hand (a copy taken again gets a new one).
    /// </summary>
    internal static CopyPool? SurpriseBottlePool;
    /// <summary>The shards of a bottle that broke on the hero or the robber, gone after 4 s.</summary>
    internal static CopyPool? BottleShardsPool;
    /// <summary>The coins a magnet pulls into the hero's hand, one copy per pulled coin, by coin power.</summary>
    internal static CopyPool? FlyingCoinPool, FlyingCoin2xPool, FlyingCoin3xPool;
    public static SceneObject?[] Alphabetics_SceneObjects = new SceneObject?[26];
    public static int[] Alphabetics = new int[26];
    public static SceneObject? spawnTemplate;
    /// <summary>
    /// One entry per record of the last batch, in record order; a record that got no object (a static
    /// one, an unknown id, a used-up pool) leaves an empty entry, so the held bottle stays at its record's place.
    /// </summary>
    public static List<SceneObject?> dynObjList = new();
    public static List<SceneObject?> Coin_PlacingList = new(), missionObjInstanceList = new();
    public static List<SceneObject?> splPowersInstanceList = new(), GlowInstanceList = new();
    public static int nCoinCount;
    public static SceneObject?[] _Coins = Array.Empty<SceneObject?>();

    /// <summary>Obstacle pools in declared order: template and id.</summary>
    internal static readonly (string template, int id)[] ObstaclePools =
    {
        ("Objects/3_laneBlock_O", 100), ("Objects/3_laneBlock_R", 101), ("Objects/1_LaneJump_R", 102), ("Objects/1_LaneJump_O", 103),
        ("Objects/3_laneSlide_R", 200), ("Objects/3_laneSlide_O", 201), ("Objects/3_laneSlide1_R", 202), ("Objects/3_laneSlide1_O", 203),
        ("Objects/1_LaneSlide_R", 204), ("Objects/1_LaneSlide_O", 205), ("Objects/2_LaneSlide", 206),
        ("Objects/1_LaneBlock_Barrel_B", 605), ("Objects/1_LaneBlock_Barrel_R", 606), ("Objects/1_LaneBlock_R", 607), ("Objects/1_LaneBlock_O", 608),
    };

    /// <summary>Car pools, in the order their copies are made: template, id, clip, volume.</summary>
    internal static readonly (string template, int id, string clip, float volume)[] CarPools =
    {
        ("Objects/Car_Taxi", 402, "car", 0.6f), ("Objects/Car_Cop", 400, "policevehicle", 0.2f),
        ("Objects/Car_FoodVan", 401, "car", 0.6f), ("Objects/Car_IceVan", 403, "icecreamtruck", 0.6f),
    };

    internal static void ResetStatics()
    {
        coin = coin_2x = coin_3x = Anim_coin = Anim_coin_2x = Anim_coin_3x = Bag = Suitcase = null;
        kick_Football_White = kick_Football_Yellow = kick_Rugby_Blue = Kick_Rugby_Brown = null;
        Throw_Bottle = Throw_BottleCrackAnim = null;
        nObsCount = 15;
        nVehicleCount = 5;
        Pools = new Dictionary<int, SceneObject?[]>();
        spl_MagnetYellow = spl_PotionGreen = spl_PotionBig = spl_Coin_2x = spl_Coin_3x = spl_Bomb = spl_Trap = null;
        spl_Auto = spl_SpdInc = spl_SpdDec = null;
        coll_Diamond = coll_Necklace = coll_Necklace1 = coll_Necklace2 = coll_Chain = coll_Ring = coll_Hat = coll_Cooler = null;
        EndWall = Glow_Spin = BB_DestinationArea = null;
        PowerUpPools = new CopyPool?[10];
        GlowPool = null;
        KickBallPools = new CopyPool?[4];
        BottlePool = null;
        SurpriseBottlePool = null;
        FlyingCoinPool = FlyingCoin2xPool = FlyingCoin3xPool = null;
        BottleShardsPool = null;
        objTexturePaths.Clear();
        idTexts.Clear();
        Alphabetics_SceneObjects = new SceneObject?[26];
        Alphabetics = new int[26];
        spawnTemplate = null;
        dynObjList = new List<SceneObject?>();
        Coin_PlacingList = new List<SceneObject?>();
        missionObjInstanceList = new List<SceneObject?>();
        splPowersInstanceList = new List<SceneObject?>();
        GlowInstanceList = new List<SceneObject?>();
        nCoinCount = 0;
        _Coins = Array.Empty<SceneObject?>();
    }

    static SceneObject? Master(string path, string? layer = null)
    {
        var o = PMH_Assets.Spawn(path, tPos, Quaternion.Identity);
        if (o != null && layer != null) o.LayerName = layer;
        return o;
    }

    /// <summary>A pool element: a named copy waiting switched off at the parking point until a record uses it.</summary>
    static SceneObject? CopyOf(SceneObject? master, string name)
    {
        if (master == null) return null;
        var copy = Instantiate(master, tPos, Quaternion.Identity);
        copy.Name = name;
        copy.SetActive(false);
        return copy;
    }

    /// <summary>Loads every master copy, then the obstacle and car pools, the power-ups, the coins and the letters.</summary>
    public static void objInstantiating()
    {
        Kick_Rugby_Brown = Master("Objects/Kick_Rugby-brown");
        kick_Football_White = Master("Objects/Kick_FootBall-white");
        kick_Football_Yellow = Master("Objects/Kick_basketBall");
        kick_Rugby_Blue = Master("Objects/Kick_Rugby-blue");
        Throw_Bottle = Master("Objects/Throw_Bottle");
        Throw_BottleCrackAnim = Master("Objects/Throw_BottleCrackAnim");
        BottleShardsPool = PoolOf(Throw_BottleCrackAnim, typeof(Rigidbody));
        coll_Diamond = Master("Objects/col_Dimond");
        coll_Necklace = Master("Objects/col_Carcanet");
        coll_Necklace1 = Master("Objects/col_Torc");
        coll_Necklace2 = Master("Objects/col_Necklaces");
        coll_Chain = Master("Objects/col_Chain");
        coll_Ring = Master("Objects/col_Ring");
        coll_Hat = Master("Objects/col_Hat");
        coll_Cooler = Master("Objects/col_Cooler");
        Bag = Master("Objects/Bag", PMH_Constants.layer_CollisionCheck);
        Suitcase = Master("Objects/suitcase", PMH_Constants.layer_CollisionCheck);
        EndWall = Master("Objects/EndWall");
        BB_DestinationArea = Master("Objects/BB_Destination");
        Glow_Spin = Master("Objects/Glow_Spin");
        GlowPool = PoolOf(Glow_Spin);
        for (int id = 500; id <= 503; id++) KickBallPools[id - 500] = PoolOf(KickBallMaster(id), KickAdds(KickBallMaster(id)));
        BottlePool = PoolOf(Throw_Bottle, ThrowAdds(Throw_Bottle));
        SurpriseBottlePool = PoolOf(Throw_Bottle, WithBox(Throw_Bottle, typeof(Rigidbody)));
        Load_DynamicObstacles();
        Load_splPowersObjectes();
        load_CoinDatas();
        loadAllAlphabetics();
    }

    static SceneObject? PoolMaster(string template)
    {
        var o = Master(template, PMH_Constants.layer_CollisionCheck);
        if (o == null) return null;
        o.Tag = PMH_Constants.Tag_DynamicObj;
        if (o.GetComponent<BoxCollider>() == null) o.AddComponent<BoxCollider>();
        return o;
    }

    public static void Load_DynamicObstacles()
    {
        var cars = new SceneObject?[CarPools.Length];
        for (int c = 0; c < CarPools.Length; c++)
        {
            var car = cars[c] = PoolMaster(CarPools[c].template);
            if (car == null) continue;
            var source = car.GetComponent<AudioSource>() ?? car.AddComponent<AudioSource>();
            source.Clip = PMH_Assets.Load<AudioClip>(PMH_Constants.AudioClipsPath + CarPools[c].clip);
            source.Volume = CarPools[c].volume;
            source.Rolloff = AudioRolloff.Linear;
            source.SpatialBlend = 1;
            source.MinDistance = 4;
            source.MaxDistance = 6;
            source.Loop = true;
            source.PlayOnEnable = false;
            source.Stop();
        }
        for (int c = 0; c < CarPools.Length; c++) Pools[CarPools[c].id] = new SceneObject?[nVehicleCount];
        for (int i = 0; i < nVehicleCount; i++)
            for (int c = 0; c < CarPools.Length; c++)
                Pools[CarPools[c].id][i] = CopyOf(cars[c], CarPools[c].id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var car in cars) car?.Destroy();

        var obstacles = ObstaclePools.Select(p => PoolMaster(p.template)).ToArray();
        foreach (var (_, id) in ObstaclePools) Pools[id] = new SceneObject?[nObsCount];
        for (int i = 0; i < nObsCount; i++)
            for (int k = 0; k < ObstaclePools.Length; k++)
                Pools[ObstaclePools[k].id][i] = CopyOf(obstacles[k], ObstaclePools[k].id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var o in obstacles) o?.Destroy();
    }

    static SceneObject? PowerUp(string template, float? sizeX, float? sizeZ, float rotateSpeed, bool bounces, bool addCollider = true)
    {
        var o = Master(template, PMH_Constants.layer_CollisionCheck);
        if (o == null) return null;
        o.Tag = PMH_Constants.Tag_SplPowers;
        if (addCollider)
        {
            var box = o.GetComponent<BoxCollider>() ?? o.AddComponent<BoxCollider>();
            box.Size = new Vector3(sizeX ?? box.Size.X, box.Size.Y, sizeZ ?? box.Size.Z);
        }
        if (rotateSpeed > 0) (o.GetComponent<PMH_CoinRotation>() ?? o.AddComponent<PMH_CoinRotation>()).RotateSpeed = rotateSpeed;
        if (bounces && o.GetComponent<PMH_ObjBouncing>() == null) o.AddComponent<PMH_ObjBouncing>();
        return o;
    }

    /// <summary>The object texture of that name, or null (logged once) when it is missing.</summary>
    internal static Texture? ObjTexture(string name)
    {
        // The coin look is read at every coin placement: its path is put together once.
        if (!objTexturePaths.TryGetValue(name, out var path)) objTexturePaths[name] = path = PMH_Constants.Path_ObjTextures + name;
        return PMH_Assets.Load<Texture>(path);
    }

    static readonly Dictionary<string, string> objTexturePaths = new(StringComparer.Ordinal);

    /// <summary>Gives the object's own renderer, or else its first renderer below it, the texture as its main texture.</summary>
    static void SetMainTexture(SceneObject? o, Texture? texture, bool searchChildren)
    {
        if (o == null || texture == null) return;
        var renderer = (searchChildren ? o.GetComponentInChildren<MeshRenderer>(true) : o.GetComponent<MeshRenderer>()) ?? o.GetComponentInChildren<MeshRenderer>(true);
        var material = renderer?.Material;
        if (material != null && !ReferenceEquals(material.MainTexture, texture)) material.MainTexture = texture;
    }

    public static void Load_splPowersObjectes()
    {
        spl_MagnetYellow = PowerUp("Objects/spl_MagnetYellow", 0.0025f, 0.001f, 18, bounces: false);
        spl_PotionGreen = PowerUp("Objects/spl_MedPlus", 0.0035f, 0.002f, 18, bounces: false);
        spl_PotionBig = PowerUp("Objects/spl_MedKit", null, null, 0, bounces: true);
        spl_Coin_2x = PowerUp("Objects/coin", null, null, 0, bounces: true);
        SetMainTexture(spl_Coin_2x, ObjTexture("Coin2X_Multiplier"), false);
        if (spl_Coin_2x != null) spl_Coin_2x.Transform.LocalScale = new Vector3(200, 200, 200);
        spl_Coin_3x = PowerUp("Objects/coin", null, null, 0, bounces: true);
        SetMainTexture(spl_Coin_3x, ObjTexture("Coin3X_Multiplier"), false);
        if (spl_Coin_3x != null) spl_Coin_3x.Transform.LocalScale = new Vector3(200, 200, 200);
        spl_Bomb = PowerUp("Objects/spl_Bomb", null, null, 0, bounces: true, addCollider: false);
        spl_Trap = PowerUp("Objects/spl_Trap", null, null, 0, bounces: false);
        spl_Auto = PowerUp("Objects/spl_Auto", 0.0025f, null, 0, bounces: true);
        spl_SpdInc = PowerUp("Objects/spl_SpdInc", null, null, 0, bounces: true);
        spl_SpdDec = PowerUp("Objects/spl_SpdDec", 0.0035f, null, 0, bounces: true);
        for (int id = 900; id <= 909; id++) PowerUpPools[id - 900] = PoolOf(PowerUpMaster(id));
    }

    /// <summary>
    /// Before a chase: each pool holds copies for twice the most it has had out at once, made now,
    /// so a chase that lays more than the ones before makes no copy while it runs. A copy made
    /// ahead takes no id until it is laid: nothing the game or the physics sees changes.
    /// </summary>
    internal static void ReservePoolCopies()
    {
        foreach (var p in PowerUpPools) ReserveAhead(p);
        ReserveAhead(GlowPool);
        foreach (var p in KickBallPools) ReserveAhead(p);
        ReserveAhead(BottlePool);
        // A chase's first thrower may be the world's first: its bottle is made ahead too. One thrower is
        // out at a time, but the bottle of one that went waits a little before its pool hands it out again.
        SurpriseBottlePool?.Reserve(Math.Max(2, 2 * SurpriseBottlePool.MostOut));
        // A thrower names its bottle as it takes it: the name's list has room for every copy, the first one's too.
        if (SurpriseBottlePool is { } thrown) thrown.Original.World.MakeRoomNamed(PMH_Constants.SurpriseBottleName, thrown.Copies);
        ReserveAhead(BottleShardsPool);
        ReserveAhead(FlyingCoinPool);
        ReserveAhead(FlyingCoin2xPool);
        ReserveAhead(FlyingCoin3xPool);
        // Laid balls and bottles are tagged as they are taken: the tag lists have room for every copy.
        int balls = 0;
        foreach (var p in KickBallPools) balls += p?.Copies ?? 0;
        if (BottlePool is { } bottles) bottles.Original.World.MakeRoomTagged(PMH_Constants.Tag_ThrowObj, bottles.Copies);
        if (Array.Find(KickBallPools, p => p != null) is { } kicks) kicks.Original.World.MakeRoomTagged(PMH_Constants.Tag_KickObj, balls);
    }

    static void ReserveAhead(CopyPool? pool) => pool?.Reserve(2 * pool.MostOut);

    /// <summary>A pool of the master's copies; addedInUse: what a copy's use adds to it, made with each copy.</summary>
    static CopyPool? PoolOf(SceneObject? master, params Type[] addedInUse) => master == null ? null : new CopyPool(master, addedInUse);

    // What laying, then kicking or throwing adds to a ball's or a bottle's copy (a thrower's: its box, when the master has none, and its body).
    static Type[] KickAdds(SceneObject? master) => WithBox(master, typeof(Rigidbody), typeof(TrailRenderer), typeof(PMH_KickObjects));
    static Type[] ThrowAdds(SceneObject? master) => WithBox(master, typeof(Rigidbody), typeof(PMH_ThrowObjects));
    static Type[] WithBox(SceneObject? master, params Type[] types) =>
        master == null || master.GetComponent<BoxCollider>() != null ? types : [typeof(BoxCollider), .. types];

    /// <summary>A surprise thrower's bottle at that place and turn, from its pool while it is the master's.</summary>
    internal static SceneObject SurpriseBottle(SceneObject master, Vector3 position, Quaternion rotation) =>
        SurpriseBottlePool is { } pool && ReferenceEquals(pool.Original, master) ? pool.Take(position, rotation) : Instantiate(master, position, rotation);

    /// <summary>The shards of a broken bottle at that place and turn, from their pool while it is the master's.</summary>
    internal static SceneObject BottleShards(SceneObject master, Vector3 position, Quaternion rotation) =>
        BottleShardsPool is { } pool && ReferenceEquals(pool.Original, master) ? pool.Take(position, rotation) : Instantiate(master, position, rotation);

    public static void load_CoinDatas()
    {
        coin = Master("Objects/coinModified", PMH_Constants.layer_CollisionCheck);
        if (coin != null) coin.Tag = PMH_Constants.Tag_Coin;
        nCoinCount = 150;
        _Coins = new SceneObject?[nCoinCount];
        for (int i = 0; i < nCoinCount; i++) _Coins[i] = CopyOf(coin, "Coin_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        coin_2x = PowerCoin("Coin_2x");
        coin_3x = PowerCoin("Coin_3x");
        Anim_coin = Master("Objects/coin");
        Anim_coin_2x = Master("Objects/coin");
        SetMainTexture(Anim_coin_2x, ObjTexture("Coin_2x"), false);
        Anim_coin_3x = Master("Objects/coin");
        SetMainTexture(Anim_coin_3x, ObjTexture("Coin_3x"), false);
        FlyingCoinPool = PoolOf(Anim_coin);
        FlyingCoin2xPool = PoolOf(Anim_coin_2x);
        FlyingCoin3xPool = PoolOf(Anim_coin_3x);
    }

    static SceneObject? PowerCoin(string texture)
    {
        var o = Master("Objects/coinModified", PMH_Constants.layer_CollisionCheck);
        if (o == null) return null;
        SetMainTexture(o, ObjTexture(texture), true);
        o.Tag = PMH_Constants.Tag_Coin;
        o.AddComponent<PMH_CoinRotation>();
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Height = 0.005f;
        return o;
    }

    public static void loadAllAlphabetics()
    {
        for (int i = 0; i < 26; i++)
        {
            string letter = ((char)(65 + i)).ToString();
            string path = PMH_Constants.Path_Alphabetics + letter;
            var template = World.Current.Resources.Exists(path) ? path : "Objects/Dimond";
            Alphabetics_SceneObjects[i] = Master(template, PMH_Constants.layer_CollisionCheck);
            Alphabetics[i] = 65 + i;
        }
    }
}
