using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The menu characters: the carousel and the 3D UI stage, their tables, ownership and the saved selection.</summary>
public partial class PMH_GameView
{
    public const int array_size = 13;
    /// <summary>Coin price by model number; offers replace entries.</summary>
    static readonly int[] BuyCoinsAsShipped = { 0, 50000, 100000, 1000000, 2000000, 75000, 20000, 100000, 250000, 500000, 150000, 30000, 200000 };
    const string FirstOwnership = "1~0~0~0~0~0~0~0~0~0~0~0~0";
    /// <summary>The "animate" value of every character but the centred one.</summary>
    public const int WaitingPose = 50;
    public const string MenuAnimController = "Controller/Anim_menu";

    /// <summary>Where the 3D UI characters stand in front of their camera.</summary>
    public static readonly Vector3 GuiCharPosition = new(0.742f, 0.04f, -69.551f);
    public const float GuiCharScale = 0.8f;
    /// <summary>The carousel stands far below the streets.</summary>
    public const float CarouselHeight = -1000.19f;

    public static int[] Character_Buy_Coins = (int[])BuyCoinsAsShipped.Clone();
    /// <summary>Description under the centred character, by display position.</summary>
    public static string[] Character_DisplayString = new string[array_size];
    /// <summary>Ownership by display position: 1 owned.</summary>
    public static int[] ready_character_idx = new int[array_size];
    /// <summary>Display position of the character the hero plays with.</summary>
    public static int playing_character;
    public static int selected_character, centre_character;
    /// <summary>A stored ownership text of the five-character format was extended at start-up.</summary>
    public static bool canUpgradeCharPref;
    public static float ang_btwn_Characters = 20f;
    public static float HScam_start_angle = 270f;
    public static float HScam_cur_angle = 270f;
    public static float character_angle = 270f;
    public static bool mov_btn;
    /// <summary>The carousel models' animators, by display position.</summary>
    public static Animator?[] CS_hero_anim = Array.Empty<Animator?>();

    static class MenuCharacterStatics
    {
        internal static void ResetStatics()
        {
            Character_Buy_Coins = (int[])BuyCoinsAsShipped.Clone();
            Character_DisplayString = new string[array_size];
            ready_character_idx = new int[array_size];
            playing_character = selected_character = centre_character = 0;
            canUpgradeCharPref = false;
            ang_btwn_Characters = 20f;
            HScam_start_angle = HScam_cur_angle = character_angle = 270f;
            mov_btn = false;
            CS_hero_anim = Array.Empty<Animator?>();
        }
    }

    /// <summary>The model number of display position i; the table is made first when it is missing.</summary>
    public static int charDisplayMapping(int i)
    {
        if (PMH_Hero.Character_DisplayOrder.Length != array_size) PMH_Hero.Character_DisplayOrder = (int[])PMH_Hero.DisplayOrder.Clone();
        return PMH_Hero.charDisplayMapping(i);
    }

    /// <summary>The descriptions in the current language, by display position.</summary>
    public static string[] CharacterDescriptions() => new[]
    {
        "", PMH_Constants.SwiftSuzy, PMH_Constants.bigBob, PMH_Constants.SuperAgile, PMH_Constants.Mercurial,
        PMH_Constants.MoreStamina, PMH_Constants.Gifted, PMH_Constants.ThiefBuster, PMH_Constants.Classic,
        PMH_Constants.Athletic, PMH_Constants.RoboChaser, PMH_Constants.Champion, PMH_Constants.SpecialOne,
    };

    /// <summary>
    /// The character carousel with the saved ownership and selection; ends by making the saved
    /// character the hero's.
    /// </summary>
    public static void InstantiateCharacter_select()
    {
        // 1. Tables.
        mov_btn = false;
        characters_List = new SceneObject?[array_size];
        CS_hero_anim = new Animator?[array_size];
        ang_btwn_Characters = 20f;
        ready_character_idx = new int[array_size];
        PMH_Hero.Character_DisplayOrder = (int[])PMH_Hero.DisplayOrder.Clone();
        Character_DisplayString = CharacterDescriptions();
        Character_Buy_Coins = (int[])BuyCoinsAsShipped.Clone();

        // 2. Offer prices; an id that is no model number is skipped.
        if (StartUpAlerts.hasAnyOffers)
            for (int k = 0; k < StartUpAlerts.offersIDVal.Count && k < StartUpAlerts.offersIDPrice.Count; k++)
            {
                int id = StartUpAlerts.offersIDVal[k];
                if (id >= 0 && id < Character_Buy_Coins.Length) Character_Buy_Coins[id] = StartUpAlerts.offersIDPrice[k];
                else Log.Warning($"InstantiateCharacter_select: offer {k} names model {id}, which is no character; it is skipped");
            }

        // 3. to 5. The models on their circle and the camera that circles them.
        BuildCarouselModels();
        HS_selectionCamera = MakeStageCamera("s_3dcam", main =>
            main.CullingMask | Layers.Mask(PMH_Constants.layer_selection, "UI"),
            new Vector3(2.7427f, -1000.4f, -2.3f), Quaternion.Identity, 1f, 0.3f, 2.2f);
        heroSelection_onGUICam = HS_selectionCamera?.Object;
        AttachCarouselBackdrop();
        heroSelection_onGUICam?.SetActive(false);

        // 6. to 8.
        LoadOwnership();
        LoadSelection();

        if (pHero != null) pHero.changeCharacter(playing_character);
        else Log.Warning("InstantiateCharacter_select: no hero to give the selected character");
        PMH_Preference.getInstance()._SaveAll();
    }

    static void BuildCarouselModels()
    {
        var controller = PMH_Assets.Load<AnimatorController>(MenuAnimController);
        for (int i = 0; i < array_size; i++)
        {
            int m = charDisplayMapping(i);
            character_angle = 20f * i + 270f;
            float a = character_angle * MathF.PI / 180f;
            float r = characters_circle_radius;
            var model = PMH_Assets.Spawn(PMH_Constants.Path_Hero_Prefab + DecimalText(m),
                new Vector3(r * MathF.Cos(a), CarouselHeight, r * MathF.Sin(a)), MathX.Euler(0, 180f - 20f * i, 0));
            if (model == null) continue;
            DressModel(model, m, PMH_Constants.layer_selection);
            model.Name = "option_" + DecimalText(i);
            if (model.GetComponent<PMH_AIPlayer>() is { } robber) model.RemoveComponent(robber);
            if (model.GetComponent<PMH_AIPlayerAnimStateCtrl>() is { } holder) model.RemoveComponent(holder);
            if (model.GetComponent<BoxCollider>() is { } box) model.RemoveComponent(box);
            characters_List[i] = model;
        }
        for (int i = 0; i < array_size; i++)
        {
            var model = characters_List[i];
            if (model == null) continue;
            model.Transform.LocalScale += new Vector3(0.085f, 0.085f, 0.085f);
            var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
            CS_hero_anim[i] = animator;
            if (controller != null) animator.Controller = controller;
            model.SetActive(false);
            animator.ApplyRootMotion = false;
        }
    }

    /// <summary>The model's own material, its direct children on the layer, untagged.</summary>
    static void DressModel(SceneObject model, int modelNumber, string layer)
    {
        var mesh = model.GetComponentInChildren<SkinnedMeshRenderer>(true);
        var material = PMH_Assets.Load<Material>(PMH_Constants.Path_HeroMaterials + DecimalText(modelNumber));
        if (mesh != null && material != null) mesh.SharedMaterial = material;
        SetLayerOfChildren(model, layer);
        model.Tag = "Untagged";
    }

    static void SetLayerOfChildren(SceneObject model, string layer)
    {
        if (pHero != null) { pHero.setLayerToAllChildrens(model, layer); return; }
        int n = Layers.NameToLayer(layer);
        if (n >= 0) foreach (var child in model.Transform.Children) child.Object.Layer = n;
    }

    /// <summary>
    /// A camera with the main camera's settings but none of its listener or follow behaviour,
    /// clearing depth only, orthographic, over the whole screen; made switched on.
    /// </summary>
    public const string CarouselBackdropPath = "Objects/Menu/CarouselBackdrop";
    /// <summary>How far in front of the carousel's camera its backdrop hangs: behind the front character (2 away), inside the far plane (2.2).</summary>
    public const float CarouselBackdropDistance = 2.15f;

    /// <summary>
    /// The menu's canvas draws over the whole screen with no background of its own, and the carousel's
    /// camera clears depth only: a backdrop it carries behind the characters hides the scene the main
    /// camera still draws (the home screen's figures).
    /// </summary>
    static void AttachCarouselBackdrop()
    {
        var cam = heroSelection_onGUICam;
        if (cam == null) return;
        var template = PMH_Assets.Load<ObjectTemplate>(CarouselBackdropPath);
        if (template == null)
        {
            Log.Warning($"\"{CarouselBackdropPath}\" not found; the character menu shows the scene behind its carousel");
            return;
        }
        var backdrop = template.Instantiate(cam.World, cam.Transform);
        backdrop.Name = "CarouselBackdrop";
        backdrop.Transform.LocalPosition = new Vector3(0, 0, CarouselBackdropDistance);
        backdrop.Transform.LocalRotation = Quaternion.Identity;
    }

    static Camera? MakeStageCamera(string name, Func<Camera, int> mask, Vector3 position, Quaternion rotation, float size, float near, float far)
    {
        var main = pHero?._MainCam_Component ?? Camera.Main;
        if (main == null)
        {
            Log.Warning($"{name}: there is no main camera to copy; the stage has no camera");
            return null;
        }
        var obj = new SceneObject(name) { Tag = "Untagged" };
        var cam = obj.AddComponent<Camera>();
        cam.CopyFrom(main);
        cam.ClearMode = CameraClearMode.DepthOnly;
        cam.CullingMask = mask(main);
        cam.Depth = 0;
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.NearClipPlane = near;
        cam.FarClipPlane = far;
        cam.Rect = new Vector4(0, 0, 1, 1);
        return cam;
    }

    /// <summary>The main camera's layers without those numbered up to "Characters", with "3DUI" and "UI".</summary>
    public static int GuiCameraMask(int mainMask)
    {
        int characters = Layers.NameToLayer(PMH_Constants.layer_Characters);
        int below = characters >= 0 ? (int)((1u << (characters + 1)) - 1) : 0;
        return (mainMask & ~below) | Layers.Mask(PMH_Constants.layer_3DUI, "UI");
    }

    /// <summary>Builds the 3D characters of the result screens and their camera.</summary>
    public void Instantiate_3DGUIcharacters()
    {
        is3dObjNeeded = true;
        int count = pHero?.pHeroData.Count ?? 0;
        pOnGui_3dObj_Hero = new SceneObject?[count];
        var controller = PMH_Assets.Load<AnimatorController>(PMH_Constants.Path_Controller_3DUI);
        for (int a = 0; a < count; a++)
        {
            int m = charDisplayMapping(a);
            var model = PMH_Assets.Spawn(PMH_Constants.Path_Hero_Prefab + DecimalText(m), GuiCharPosition, MathX.Euler(0, 180, 0));
            if (model == null) continue;
            DressModel(model, m, PMH_Constants.layer_3DUI);
            model.Name = "3dGuiChar" + DecimalText(a);
            var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
            if (controller != null) animator.Controller = controller;
            animator.ApplyRootMotion = false;
            model.Transform.LocalScale = new Vector3(GuiCharScale, GuiCharScale, GuiCharScale);
            model.SetActive(false);
            pOnGui_3dObj_Hero[a] = model;
        }

        var cam = MakeStageCamera("3duicam", main => GuiCameraMask(main.CullingMask),
            new Vector3(0.743f, 0.582f, -70.45f), MathX.Euler(3.611f, 0, 0), 0.5f, 0.01f, 1.15f);
        pOnGUI_3dObj_Camera = cam?.Object;
        pOnGUI_3dObj_Camera?.SetActive(false);
    }

    /// <summary>
    /// Ownership by display position from a stored text of flags by model number. A missing part or
    /// one that is no whole number reads 0; parts past the thirteenth are not read.
    /// </summary>
    public static int[] OwnershipFromText(string text)
    {
        var owned = new int[array_size];
        var parts = text.Split('~');
        for (int i = 0; i < array_size; i++)
        {
            int model = charDisplayMapping(i);
            owned[i] = model < parts.Length && int.TryParse(parts[model], NumberStyles.Integer, CultureInfo.InvariantCulture, out int flag) ? flag : 0;
        }
        return owned;
    }

    static void LoadOwnership()
    {
        var pref = PMH_Preference.getInstance();
        ready_character_idx = new int[array_size];
        ready_character_idx[0] = 1;
        canUpgradeCharPref = false;
        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_hero_purchase))
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, FirstOwnership);
            return;
        }
        PMH_Constants.hero_purchase_id = pref._Get(PMH_Constants.playerPref_hero_purchase, FirstOwnership);
        int count = PMH_Constants.hero_purchase_id.Split('~').Length;
        if (count <= 5)
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, PMH_Constants.hero_purchase_id + "~0~0~0~0~0~0~0~0");
            PMH_Constants.hero_purchase_id = pref._Get(PMH_Constants.playerPref_hero_purchase, FirstOwnership);
            canUpgradeCharPref = true;
            count = PMH_Constants.hero_purchase_id.Split('~').Length;
        }
        // Only the game writes this text; anything else is read as safely as it goes and left as stored.
        if (count != array_size) Log.Warning($"InstantiateCharacter_select: the stored ownership has {count} parts, not {array_size}; missing parts own nothing, extra ones are not read");
        ready_character_idx = OwnershipFromText(PMH_Constants.hero_purchase_id);
    }

    static void LoadSelection()
    {
        var pref = PMH_Preference.getInstance();
        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_hero_menu))
        {
            playing_character = 0;
            pref._Set(PMH_Constants.playerPref_hero_menu, 0);
            HScam_cur_angle = HScam_start_angle;
            return;
        }
        PMH_Constants.play_hero_idx = pref._Get(PMH_Constants.playerPref_hero_menu, 0);
        if (canUpgradeCharPref)
        {
            int position = Array.IndexOf(PMH_Hero.Character_DisplayOrder, PMH_Constants.play_hero_idx);
            if (position < 0) position = 0;
            pref._Set(PMH_Constants.playerPref_hero_menu, position);
            playing_character = position;
        }
        else playing_character = PMH_Constants.play_hero_idx;
        if (playing_character < 0 || playing_character >= array_size)
        {
            Log.Warning($"InstantiateCharacter_select: the saved character {playing_character} is not a display position; position 0 is played");
            playing_character = 0;
        }
        HScam_cur_angle = ang_btwn_Characters * playing_character + HScam_start_angle;
    }

    /// <summary>
    /// A result screen's canvas without a camera of its own is drawn through the 3D UI camera at plane
    /// distance 1, so the character that camera shows stands in front of the screen's panel.
    /// </summary>
    public static void DrawThroughGuiCamera(Canvas? canvas)
    {
        if (canvas == null || canvas.WorldCamera != null) return;
        if (pOnGUI_3dObj_Camera?.GetComponent<Camera>() is not { } camera) return;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 1f;
    }
}
