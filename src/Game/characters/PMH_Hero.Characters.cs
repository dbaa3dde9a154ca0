using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The hero's characters: the hero records, the hero and surprise models, the power-up effects.</summary>
public partial class PMH_Hero
{
    /// <summary>Model numbers of the carousel positions 0 to 12.</summary>
    internal static readonly int[] DisplayOrder = { 0, 6, 11, 1, 5, 2, 7, 10, 12, 8, 9, 3, 4 };

    public List<PMH_HeroData> pHeroData = new();
    public int nHeroTotCount;

    /// <summary>Far below the streets, where unused character models wait.</summary>
    static readonly Vector3 ModelParking = new(-1000, -1000, -1000);
    static readonly Vector3 SurpriseParking = new(-2000, -2000, -2000);
    static readonly Vector3 EffectParking = new(300, -100, 300);

    /// <summary>First handler: the main camera and the frame rate, before anything else of the game runs.</summary>
    protected override void OnCreate()
    {
        StartUpTrace.Add("hero: first handler");
        _MainCam = World.FindWithTag("MainCamera");
        _MainCam_Component = _MainCam?.GetComponent<Camera>();
        if (_MainCam == null) Log.Warning("PMH_Hero: the scene has no object tagged \"MainCamera\"");
        nTargetFrameRate = 60;
        World.Clock.TargetFrameRate = 60;
        // The robber's collision handler reads its Collision during the call only.
        World.Physics.ReuseCollisions = true;
        n3dModelUsageMode = 0;
        n3dModelUsageMode_Prev = 0;
        AI_Player_Shadow = World.Find("AI_Shadow");
        nOfferBtnHandTap = 1;
        ScenePictures();
    }

    /// <summary>
    /// The images the scene object carries under "Pictures", each under its field's name (an array's
    /// as numbered children), found once: a scene file names no component of another object.
    /// </summary>
    void ScenePictures()
    {
        var pictures = Transform.Find("Pictures");
        if (pictures == null) return;
        Image? One(string name) => pictures.Find(name)?.Object.GetComponent<Image>();
        Image[] Many(string name)
        {
            var list = pictures.Find(name);
            if (list == null) return Array.Empty<Image>();
            var found = new Image[list.ChildCount];
            for (int i = 0; i < found.Length; i++) found[i] = list.Find(i.ToString(CultureInfo.InvariantCulture))?.Object.GetComponent<Image>()!;
            return found;
        }
        if (CanvasBringBack.Length == 0) CanvasBringBack = Many(nameof(CanvasBringBack));
        if (CanvasCollectionImg.Length == 0) CanvasCollectionImg = Many(nameof(CanvasCollectionImg));
        Coin_Img ??= One(nameof(Coin_Img));
        Life_Img ??= One(nameof(Life_Img));
        Key_Img ??= One(nameof(Key_Img));
        LuckyWheel_Img ??= One(nameof(LuckyWheel_Img));
        Coin_2X_Img ??= One(nameof(Coin_2X_Img));
        Coin_3X_Img ??= One(nameof(Coin_3X_Img));
        Magnet_Img ??= One(nameof(Magnet_Img));
        Shield_Img ??= One(nameof(Shield_Img));
        SpeedInc_Img ??= One(nameof(SpeedInc_Img));
        SpeedDec_Img ??= One(nameof(SpeedDec_Img));
        MedkitPlus_Img ??= One(nameof(MedkitPlus_Img));
        MedBox_Img ??= One(nameof(MedBox_Img));
        LearnToChase_Img ??= One(nameof(LearnToChase_Img));
        Ball_Img ??= One(nameof(Ball_Img));
        Bottle_Img ??= One(nameof(Bottle_Img));
        Jump_Img ??= One(nameof(Jump_Img));
        Slide_Img ??= One(nameof(Slide_Img));
        WordFind_Img ??= One(nameof(WordFind_Img));
        if (heroFaceSprites.Length == 0) heroFaceSprites = Many(nameof(heroFaceSprites));
        if (enemyFaceSprite.Length == 0) enemyFaceSprite = Many(nameof(enemyFaceSprite));
    }

    /// <summary>The model number of carousel position i.</summary>
    public static int charDisplayMapping(int i)
    {
        if (i < 0 || i >= Character_DisplayOrder.Length)
        {
            Log.Warning($"charDisplayMapping: position {i} is outside the display order");
            return 0;
        }
        return Character_DisplayOrder[i];
    }

    /// <summary>The hero records from the hero section of the object table; hero 0 is chosen.</summary>
    public void HeroDataSelection()
    {
        nHeroIndex = 0;
        pHeroData = new List<PMH_HeroData>();
        nHeroTotCount = Math.Min(PMH_FileReading.nHeroTotCount, PMH_FileReading.HeroDatas.Length);
        // A damaged row keeps its place with the standard hero's values, so every later hero keeps his.
        for (int i = 0; i < nHeroTotCount; i++) pHeroData.Add(ParseHeroRow(PMH_FileReading.HeroDatas[i], i));
        HeroParametersSel();
    }

    static PMH_HeroData ParseHeroRow(string row, int index)
    {
        var f = row.Split('~');
        if (f.Length < 10)
        {
            Log.Warning($"{PMH_FileReading.ResourcePath}: hero row {index} has {f.Length} fields, 10 are needed; the hero takes the standard values");
            return PMH_HeroData.Standard(index, f.Length > 1 ? f[1] : "");
        }
        var v = new float[10];
        for (int k = 2; k < 10; k++)
            if (!PMH_FileReading.TryReal(f[k], out v[k]))
            {
                Log.Warning($"{PMH_FileReading.ResourcePath}: hero row {index}, field {k} '{f[k]}' is not a number; the hero takes the standard values");
                return PMH_HeroData.Standard(index, f[1]);
            }
        if (!PMH_FileReading.TryWhole(f[0], out int idx)) idx = index;
        return new PMH_HeroData(idx, f[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9]);
    }

    /// <summary>The street copy's speeds follow the chased robber in a started chase, else the hero.</summary>
    public void HeroParametersSel()
    {
        var street = PlayerObj;
        if (street == null || pHeroData.Count == 0) return;
        var h = pHeroData[Math.Clamp(nHeroIndex, 0, pHeroData.Count - 1)];
        if (nGameMode == 0 && bStrtButton && nAIPlayerIndex >= 0 && nAIPlayerIndex < pAIPlayerData.Count)
        {
            var r = pAIPlayerData[nAIPlayerIndex];
            street.SetBaseSpeed(r.BaseSpeed * PMH_GameView.chaseSpeedFactor);
            if (street.speed < r.MinSpeed) street.SetBaseSpeed(r.MinSpeed);
            else if (street.speed > r.MaxSpeed) street.SetBaseSpeed(r.MaxSpeed);
            street.Ref_BaseSpeed = r.BaseSpeed;
            street.MinSpeed = r.MinSpeed;
            street.MaxSpeed = street.PrevMaxSpeed = r.MaxSpeed;
            street.SpeedAccelerationFactor = r.SpdAccelerationFactor;
        }
        else
        {
            street.SetBaseSpeed(h.BaseSpeed);
            street.MinSpeed = h.MinSpeed;
            street.MaxSpeed = street.PrevMaxSpeed = h.MaxSpeed;
            street.SpeedAccelerationFactor = h.SpdAccelerationFactor;
        }
        street.EnergyDeAcceleratorFactorPerSecond = h.EnergyDeAccelerationFactorPerSecond;
        street.EnergyDecMinVal = h.EnergyIncreasingMinValue;
        street.EnergyDecMaxVal = h.EnergyIncreasingMaxVal;
        street.prevSpeedProportion = h.prevSpdProPortion;
    }

    /// <summary>
    /// The hero materials, the controller (attached here when the hero object has none, so its
    /// creation handler runs inside this step), one model per hero record, then the carousel.
    /// </summary>
    public void HeroCharInstantiation()
    {
        pHeroTransperent_Material = PMH_Assets.Load<Material>(PMH_Constants.Path_HeroMat_Transparent);
        pKick_TrailFireMaterial = PMH_Assets.Load<Material>("Objects/Materials/kick_FireTrail");
        pHeroMaterials = new Material[pHeroData.Count];
        for (int i = 0; i < pHeroData.Count; i++)
            pHeroMaterials[i] = PMH_Assets.Load<Material>(PMH_Constants.Path_HeroMaterials + IndexText(charDisplayMapping(i)))!;

        var playerObject = World.FindWithTag(PMH_Constants.Tag_Player) ?? Object;
        if (playerObject.GetComponent<PMH_GameView>() == null)
        {
            StartUpTrace.Add("hero: attach controller");
            var controller = playerObject.AddComponent<PMH_GameView>();
            controller._Start();
        }

        HeroCharacters_Low = new SceneObject[pHeroData.Count];
        for (int i = 0; i < pHeroData.Count; i++)
        {
            var model = PMH_Assets.Spawn(PMH_Constants.Path_Hero_Prefab_Low + IndexText(charDisplayMapping(i)), ModelParking, MathX.Euler(0, 180, 0));
            if (model == null) continue;
            model.Name = model.Tag = PMH_Constants.Hero_String + IndexText(i);
            model.LayerName = PMH_Constants.layer_Characters;
            HeroCharacters_Low[i] = model;
        }
        SwitchOffUnusedHeroModels();

        StartUpTrace.Add("hero: character carousel");
        PMH_GameView.InstantiateCharacter_select();
    }

    /// <summary>
    /// Only the model of the current hero stays on: the others would animate unseen at the
    /// parking point. Their animators are switched off and the models deactivated.
    /// </summary>
    public void SwitchOffUnusedHeroModels()
    {
        for (int i = 0; i < HeroCharacters_Low.Length; i++)
        {
            var model = HeroCharacters_Low[i];
            if (model == null || model.IsDestroyed || i == nHeroIndex) continue;
            if (model.GetComponentInChildren<Animator>(true) is { } animator) animator.Enabled = false;
            model.SetActive(false);
        }
    }

    /// <summary>The magnet and smoke effects, made once and hidden at the parking point.</summary>
    public void splPowers_Instantiation()
    {
        _Go_Magnet = PMH_Assets.Spawn("Objects/spl_MagnetYellow", EffectParking, Quaternion.Identity);
        if (_Go_Magnet != null)
        {
            _Go_Magnet.Transform.LocalScale = new Vector3(50, 50, 50);
            _Go_Magnet.Name = "MagnetPower";
            _Go_Magnet.SetActive(false);
        }
        _Go_Smoke = PMH_Assets.Spawn("Objects/WhiteSmoke", EffectParking, MathX.Euler(-90, 0, 0));
        if (_Go_Smoke != null)
        {
            _Go_Smoke.Name = "Smoke";
            _Go_Smoke.GetComponentInChildren<ParticleEffect>(true)?.Stop();
            _Go_Smoke.SetActive(false);
        }
    }

    /// <summary>Ten surprise characters from the robber models, hidden until a run picks one.</summary>
    public void Surprise_CharInstantiation()
    {
        SurpriseCharacters = new SceneObject[10];
        // Each one's behaviour is made now too, while loading: its first appearance then allocates nothing.
        keptSurpriseBehaviours = new PMH_SurpriseAIplayer?[10];
        surpriseVoices = new AudioSource?[10];
        var controller = PMH_Assets.Load<AnimatorController>(PMH_Constants.Path_Controller_SurpriseAIPlayer);
        for (int i = 0; i < 10; i++)
        {
            string name = PMH_Constants.AIPlayerString + IndexText(i);
            var model = PMH_Assets.Spawn(PMH_Constants.Path_AIPlayerModels_Low + name, SurpriseParking, MathX.Euler(0, 180, 0));
            if (model == null) continue;
            var mesh = model.GetComponentInChildren<SkinnedMeshRenderer>(true);
            var material = PMH_Assets.Load<Material>(PMH_Constants.Path_AIPlayerMaterials + name);
            if (mesh != null && material != null) mesh.Material = material;
            model.Name = model.Tag = PMH_Constants.SurpriseAIplayer;
            model.LayerName = PMH_Constants.layer_Characters;
            // A street character, not a robber: the robber's behaviours must not run on it.
            var robber = model.GetComponent<PMH_AIPlayer>();
            if (robber != null) model.RemoveComponent(robber);
            var robberHolder = model.GetComponent<PMH_AIPlayerAnimStateCtrl>();
            if (robberHolder != null) model.RemoveComponent(robberHolder);
            var animator = model.GetComponentInChildren<Animator>(true);
            if (animator != null && controller != null)
            {
                animator.Controller = controller;
                // Made now, while loading: an appearance in a run then allocates nothing for it,
                // nor the first clip event its behaviour, added at the appearance, hears.
                animator.Prepare(typeof(PMH_SurpriseAIplayer));
            }
            model.SetActive(false);
            SurpriseCharacters[i] = model;
            keptSurpriseBehaviours[i] = new PMH_SurpriseAIplayer();
            surpriseVoices[i] = new AudioSource();
        }
    }

    /// <summary>Puts every direct child of go on the named layer; go and deeper objects keep theirs.</summary>
    public void setLayerToAllChildrens(SceneObject go, string layername)
    {
        if (go == null) return;
        int layer = Layers.NameToLayer(layername);
        if (layer < 0)
        {
            Log.Warning($"setLayerToAllChildrens: unknown layer '{layername}'");
            return;
        }
        foreach (var child in go.Transform.Children) child.Object.Layer = layer;
    }

    static string IndexText(int n) => n.ToString(CultureInfo.InvariantCulture);
}
