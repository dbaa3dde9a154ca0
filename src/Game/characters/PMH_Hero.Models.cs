using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Switching the hero's model with its bones, colliders, animator, shadow and voice; the robbing
/// scene with the companion and the stolen bag; the key-shield look; fog; removals of robbers,
/// surprise characters and run objects.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>Where the hero stands in the robbing scene, and how he is turned.</summary>
    public static readonly Vector3 RobbSceneHeroPos = new(1.1f, 0.042f, -69.751f);
    public const float RobbSceneHeroYaw = -30f;
    /// <summary>Where the companion stands beside him.</summary>
    public static readonly Vector3 RobbSceneHeroinePos = new(0.887f, 0.042f, -69.669f);
    public const float RobbSceneHeroineYaw = 150f;

    /// <summary>The shadows' place under a character's "Body".</summary>
    public static readonly Vector3 HeroShadowLocalPos = new(0, 0.004957264f, 0.001880343f);
    public static readonly Vector3 RobberShadowLocalPos = new(0, 0.00496f, 0.00038f);
    public const float ShadowScale = 0.001495727f;
    static readonly Quaternion ShadowRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.5704473f);
    static readonly Vector3 ShadowCreationPos = new(0, -0.004957264f, 0.001880343f);

    const string ShadowTemplate = "HeroMaterials/low/Hero_Shadow";
    const string CompanionHero = "HeroMaterials/Hero_0";
    const string CompanionGirl = "HeroMaterials/Girl";
    const string CompanionGirlMaterial = "HeroMaterials/Materials/Girl";

    /// <summary>The positions that get the suitcase, the hero companion and the raised voice.</summary>
    public static bool InHeroGroup(int heroIndex) => HasHighVoice(heroIndex);

    static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed && !o.IsDestroyPending;

    /// <summary>Makes display position idx the hero's character; outside the models it logs and keeps the hero.</summary>
    public void changeCharacter(int idx)
    {
        if (idx < 0 || idx >= HeroCharacters_Low.Length || !Exists(HeroCharacters_Low[idx]))
        {
            Log.Warning($"changeCharacter: there is no hero model at position {idx}; the hero stays {nHeroIndex}");
            return;
        }
        nHeroIndex = idx;
        var face = idx < heroFaceSprites.Length ? heroFaceSprites[idx] : null;
        if (face != null && PMH_GameView.HeroFaceImg != null) PMH_GameView.HeroFaceImg.Sprite = face.Sprite;
        else Log.Info($"changeCharacter: no face picture for hero {idx}; the run display keeps its picture");
        HeroComponentsSel();
    }

    /// <summary>Sets the current model up: place, bones, mesh, animator, trigger boxes, robbing scene, speeds, shadow, voice.</summary>
    public void HeroComponentsSel()
    {
        var world = World;
        string heroName = PMH_Constants.Hero_String + IndexText(nHeroIndex);

        // 1. Only the current model stays switched on, at the robbing-scene place.
        for (int i = 0; i < HeroCharacters_Low.Length; i++)
        {
            var model = HeroCharacters_Low[i];
            if (!Exists(model)) continue;
            model.SetActive(true);
            model.Transform.Position = ModelParking;
            if (i == nHeroIndex)
            {
                model.Transform.Position = RobbSceneHeroPos;
                model.Transform.LocalRotation = MathX.Euler(0, RobbSceneHeroYaw, 0);
                continue;
            }
            var holder = model.GetComponent<PMH_AnimStatesCntrler>();
            if (holder != null) model.RemoveComponent(holder);
            var source = model.GetComponent<AudioSource>();
            if (source != null) model.RemoveComponent(source);
            var idle = model.GetComponent<Animator>();
            if (idle != null) idle.Enabled = false;
            model.SetActive(false);
        }

        // 2. The model and the camera's target.
        player = world.FindWithTag(heroName);
        if (player == null)
        {
            Log.Warning($"HeroComponentsSel: no object tagged \"{heroName}\"; the hero has no model");
            return;
        }
        var follow = pPmhCamControl?.pCamFollow;
        if (follow != null) follow.camTarget = player.Transform;

        // 3. The right-hand anchor, made once per model.
        string wristPath = heroName + PMH_Constants.Path_Hero_Wrist;
        if (PMH_GluedFind.Find(world, wristPath + "/" + PMH_Constants.String_AIWrist) == null)
        {
            var hand = PMH_GluedFind.Find(world, wristPath);
            if (hand != null)
            {
                var anchor = new SceneObject(PMH_Constants.String_AIWrist);
                anchor.Transform.SetParent(hand.Transform, keepWorld: false);
                anchor.Transform.LocalPosition = new Vector3(-0.00052f, 0.00027f, 0.00054f);
                anchor.Transform.LocalScale = Vector3.One;
                anchor.Transform.LocalRotation = MathX.Euler(-75, 0, 0);
            }
            else Log.Warning($"HeroComponentsSel: no hand bone at \"{wristPath}\"");
        }
        Hero_HandWristPos = PMH_GluedFind.Find(world, wristPath + "/" + PMH_Constants.String_AIWrist);
        Hero_HandWristPos_Left = PMH_GluedFind.Find(world, heroName + PMH_Constants.Path_Hero_Wrist_Left);
        Hero_HeadPos = PMH_GluedFind.Find(world, heroName + PMH_Constants.Path_Hero_Head);

        // 4. The mesh with the hero's own material.
        pHero_MeshRenderer = player.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (pHero_MeshRenderer != null && nHeroIndex < pHeroMaterials.Length && pHeroMaterials[nHeroIndex] != null)
            pHero_MeshRenderer.Material = pHeroMaterials[nHeroIndex];

        // 5. The animator and the animation-state holder.
        var animator = player.GetComponent<Animator>() ?? player.AddComponent<Animator>();
        var controller = PMH_Assets.Load<AnimatorController>(PMH_Constants.Path_Controller_Hero);
        if (controller != null) animator.Controller = controller;
        animator.ApplyRootMotion = false;
        animator.Enabled = true;
        if (player.GetComponent<PMH_AnimStatesCntrler>() == null) player.AddComponent<PMH_AnimStatesCntrler>();

        // 6. Trigger boxes on the thigh and the chest. A second call must not stack another box,
        // or every contact would arrive twice. The sizes are in the bones' own frames: the models' thighs
        // run down the leg along their y and both bones are scaled so the box is the drawn bone.
        AddTriggerBox(PMH_GluedFind.Find(world, heroName + PMH_Constants.Path_Hero_thingR), new Vector3(-0.0005f, 0.005f, 0), new Vector3(0.004f, 0.01f, 0.002f));
        AddTriggerBox(PMH_GluedFind.Find(world, heroName + PMH_Constants.Path_Hero_Chest), Vector3.Zero, new Vector3(0.004f, 0.008f, 0.002f));

        // 7. The body carries the kinematic body the trigger contacts go through, and the relay that hands them to the hero.
        var body = player.FindChild("Body");
        if (body != null && body.GetComponent<Rigidbody>() == null)
        {
            var rb = body.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            body.AddComponent<PMH_EnergyItemCollision>();
        }

        // 8. The robbing scene, wherever the hero can be seen in it; it clears the robber index, which is kept.
        if (nGameMode == 0 || (nGameMode == 1 && nMissionID < 3) || PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen)
        {
            int robber = nAIPlayerIndex;
            Chase_RobbScene_DataSel();
            nAIPlayerIndex = robber;
        }

        // 9. and 10.
        HeroParametersSel();
        shadowprojectorCreation(true);
        VoicePitchSel();
    }

    static void AddTriggerBox(SceneObject? bone, Vector3 centre, Vector3 size)
    {
        if (bone == null || bone.GetComponent<Rigidbody>() != null || bone.GetComponent<BoxCollider>() != null) return;
        var box = bone.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        box.IsTrigger = true;
    }

    /// <summary>Puts a shadow under a character's "Body" with its place, turn and size.</summary>
    static void AttachShadow(SceneObject shadow, SceneObject character, Vector3 localPos)
    {
        var body = character.FindChild("Body");
        if (body == null)
        {
            Log.Warning($"{character.Name} has no \"Body\"; its shadow is not attached");
            return;
        }
        shadow.Transform.SetParent(body.Transform, keepWorld: false);
        shadow.Transform.LocalPosition = localPos;
        shadow.Transform.LocalRotation = ShadowRotation;
        shadow.Transform.LocalScale = new Vector3(ShadowScale, ShadowScale, ShadowScale);
    }

    static void SetShadowBounds()
    {
        PMH_AnimStatesCntrler.Shadow_MinScale = new Vector3(0.001495727f, 0.001495727f, 0.001495727f);
        PMH_AnimStatesCntrler.Shadow_MaxScale = new Vector3(0.001972851f, 0.001972851f, 0.001972851f);
        PMH_AnimStatesCntrler.Shadow_MinVec_X = -0.006f;
        PMH_AnimStatesCntrler.Shadow_MinVec_Y = -0.002f;
        PMH_AnimStatesCntrler.Shadow_MinVec_Z = 0.00048f;
    }

    static SceneObject? MakeShadow(string name)
    {
        var shadow = PMH_Assets.Spawn(ShadowTemplate, ShadowCreationPos, ShadowRotation);
        if (shadow != null) shadow.Name = name;
        return shadow;
    }

    /// <summary>The ground shadow of the hero (true) or of the robber (false), made when missing and attached.</summary>
    public void shadowprojectorCreation(bool bheroforshadow)
    {
        if (!bheroforshadow)
        {
            if (!Exists(AI_Player_Shadow)) AI_Player_Shadow = MakeShadow("AI_Shadow");
            var robber = PMH_AIPlayer.AI_Player;
            if (AI_Player_Shadow == null) return;
            if (Exists(robber)) AttachShadow(AI_Player_Shadow, robber!, RobberShadowLocalPos);
            AI_Player_Shadow.SetActive(true);
            return;
        }
        if (!Exists(Hero_Shadow)) Hero_Shadow = MakeShadow("Hero_Shadow");
        if (Hero_Shadow == null) return;
        if (Exists(player)) AttachShadow(Hero_Shadow, player!, HeroShadowLocalPos);
        Hero_Shadow.SetActive(true);
        SetShadowBounds();
    }

    /// <summary>Re-attaches the existing shadows to the current hero model and robber.</summary>
    public void AdjustShadowPosition()
    {
        if (Exists(Hero_Shadow) && Exists(player))
        {
            AttachShadow(Hero_Shadow!, player!, HeroShadowLocalPos);
            SetShadowBounds();
        }
        var robber = PMH_AIPlayer.AI_Player;
        if (Exists(AI_Player_Shadow) && Exists(robber)) AttachShadow(AI_Player_Shadow!, robber!, RobberShadowLocalPos);
    }

    /// <summary>
    /// The hero's look while the revive key shield or the invisibility power lasts: see-through,
    /// blinking with his own look in the last second, then his own look back with the shield-end sound.
    /// </summary>
    public void ReducingPlayerAlphaWhileUsingUseKey(bool bShowOriginal)
    {
        var mesh = pHero_MeshRenderer;
        float now = World.Clock.Time;
        bool shield = now - PMH_Constants.useKeyLifeStartTime < PMH_Constants.useKeyTotLifeTime;
        bool active = (shield || bInvisibleMode) && bReduceAlpha && !bShowOriginal;
        if (active)
        {
            bool see;
            if (bInvisibleMode)
            {
                float left = PMH_Constants.fInvisbleMode_TotTime - (now - PMH_Constants.fInvisbleMode_StartTime);
                see = left >= 1f || InvisibleBlinkSeeThrough(left * 1000f);
            }
            else
            {
                float e = (now - PMH_Constants.useKeyLifeStartTime) * 1000f;
                see = e < (PMH_Constants.useKeyTotLifeTime - 1f) * 1000f || ShieldBlinkSeeThrough(e);
            }
            if (mesh == null) return;
            if (see) SeeThrough(mesh);
            else OwnLook(mesh);
            return;
        }
        if (mesh != null)
        {
            // The own look replaces the drawn material: only one that stays is made opaque. Asking
            // the renderer for a material it then drops would make it a copy for nothing.
            if (!HasOwnLook)
            {
                var current = mesh.Material;
                if (current != null && current.HasProperty("_Color"))
                {
                    var c = current.Colour;
                    current.Colour = new Color(c.R, c.G, c.B, 1f);
                }
            }
            OwnLook(mesh);
        }
        if (!bShowOriginal) playSound(SoundIdx.Sound_Invinsible, 0.8f);
        bReduceAlpha = false;
    }

    /// <summary>The invisibility power's last second, by the milliseconds left: true while see-through.</summary>
    public static bool InvisibleBlinkSeeThrough(float msLeft) =>
        msLeft < 100 || (msLeft >= 250 && msLeft < 400) || (msLeft >= 650 && msLeft < 800);

    /// <summary>The key shield's last second, by the milliseconds since its start: true while see-through.</summary>
    public static bool ShieldBlinkSeeThrough(float msSince) =>
        msSince > 4900 || (msSince <= 4750 && msSince > 4550) || (msSince <= 4350 && msSince > 4100);

    void SeeThrough(SkinnedMeshRenderer mesh)
    {
        if (pHeroTransperent_Material == null) return;
        mesh.Material = pHeroTransperent_Material;
        var m = mesh.Material!;
        var c = m.Colour;
        if (c.A != 0.4f) m.Colour = new Color(c.R, c.G, c.B, 0.4f);
    }

    /// <summary>Whether the hero's own material is known (the own look can be put back).</summary>
    bool HasOwnLook => nHeroIndex >= 0 && nHeroIndex < pHeroMaterials.Length && pHeroMaterials[nHeroIndex] != null;

    void OwnLook(SkinnedMeshRenderer mesh)
    {
        if (HasOwnLook) mesh.Material = pHeroMaterials[nHeroIndex];
    }

    /// <summary>Resets the robbing scene: the hero idle at his place, no robbers or run objects, the companion with the bag.</summary>
    public void Chase_RobbScene_DataSel()
    {
        if (!Exists(player)) return;
        var t = player!.Transform;
        t.Position = RobbSceneHeroPos;
        t.LocalRotation = MathX.Euler(0, RobbSceneHeroYaw, 0);
        t.LocalScale = Vector3.One;

        var animator = player.GetComponent<Animator>();
        if (animator != null)
        {
            animator.StopPlayback();
            animator.Play("Idle", 0);
            PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Idle;
        }

        DestroyAllAIPlayersUsingTags();
        PlayerObj?.DestroyAllTypesofObjects(false);

        heroine_DataSel(RobbSceneHeroinePos, MathX.Euler(0, RobbSceneHeroineYaw, 0));

        if (Exists(Endless_Bag)) Remove(Endless_Bag!);
        Endless_Bag = null;
        var hand = Exists(Heroine_Wrist) ? Heroine_Wrist!.Transform : Exists(Heroine) ? Heroine!.Transform : null;
        if (hand != null) EndlessBag_Creation(hand);
        else Log.Warning("Chase_RobbScene_DataSel: no companion to hold the bag");

        bBagInHeroinHand = bCamStartFollow = bStrtButton = bPauseButton = bRobbingSceneFinished = bAIplayerStart = false;

        pPmhCamControl?.pCamFollow?._Go_CamIntro?.GetComponent<GameIntro>()?.resetAll();

        AdjustShadowPosition();
    }

    /// <summary>The robbing scene's companion, made afresh at a place.</summary>
    public void heroine_DataSel(Vector3 pos, Quaternion rot)
    {
        if (Exists(Heroine)) Remove(Heroine!);
        Heroine = null;
        Heroine_Wrist = null;

        bool group = InHeroGroup(nHeroIndex);
        var companion = PMH_Assets.Spawn(group ? CompanionHero : CompanionGirl, pos, rot);
        if (companion == null) return;
        if (group)
        {
            var mesh = companion.GetComponentInChildren<SkinnedMeshRenderer>(true);
            if (mesh != null && pHeroMaterials.Length > 0 && pHeroMaterials[0] != null) mesh.Material = pHeroMaterials[0];
        }
        else
        {
            var girl = PMH_Assets.Load<Material>(CompanionGirlMaterial);
            if (girl != null)
                foreach (var mesh in companion.GetComponentsInChildren<SkinnedMeshRenderer>(true)) mesh.Material = girl;
        }
        companion.Name = PMH_Constants.Heroine_String;
        Heroine = companion;
        var animator = companion.GetComponent<Animator>() ?? companion.AddComponent<Animator>();
        var controller = PMH_Assets.Load<AnimatorController>(PMH_Constants.Path_Controller_Heroine);
        if (controller != null) animator.Controller = controller;
        animator.ApplyRootMotion = false;
        Heroine_Wrist = PMH_GluedFind.Find(World, PMH_Constants.Heroine_String + PMH_Constants.Path_Hero_Wrist);
        setLayerToAllChildrens(companion, PMH_Constants.layer_Characters);
    }

    /// <summary>The stolen bag (the suitcase for the hero group) at the place and turn of trans; not parented.</summary>
    public void EndlessBag_Creation(Transform trans)
    {
        var master = InHeroGroup(nHeroIndex) ? PMH_ObjPlacing.Suitcase : PMH_ObjPlacing.Bag;
        if (!Exists(master))
        {
            Log.Warning("EndlessBag_Creation: the bag template is not loaded; there is no bag");
            return;
        }
        var bag = World.Instantiate(master!, trans.Position, trans.Rotation);
        bag.Name = PMH_Constants.EndlessBag;
        bag.Tag = PMH_Constants.Tag_Bag;
        bag.SetActive(true);
        Endless_Bag = bag;
    }

    /// <summary>Fog off, or the street haze on.</summary>
    public void fogSelection(bool enable)
    {
        var fog = World.Rendering.Fog;
        if (!enable)
        {
            fog.Enabled = false;
            return;
        }
        fog.Enabled = true;
        fog.Colour = new Color(0.41960785f, 0.65882355f, 0.8980392f, 1f);
        fog.Mode = FogMode.Linear;
        fog.StartDistance = 12;
        fog.EndDistance = 20;
        fog.Density = 0.05f;
    }

    /// <summary>
    /// Takes an object out of every lookup at once (switched off), then destroys it, so a
    /// replacement made in the same frame is the one found by its name or tag.
    /// </summary>
    static void Remove(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.SetActive(false);
        if (!o.IsDestroyPending) o.Destroy();
    }

    public void DestroyAllObjectsUsingTAG(string tagName)
    {
        foreach (var o in World.FindAllWithTag(tagName)) Remove(o);
    }

    /// <summary>Removes every robber object by its tag; no robber is current afterwards.</summary>
    public void DestroyAllAIPlayersUsingTags()
    {
        int count = PMH_FileReading.nAIPlayerCount;
        for (int i = 0; i < count; i++)
        {
            var robber = World.FindWithTag(PMH_Constants.AIPlayerString + IndexText(i));
            if (robber == null) continue;
            Remove(robber);
        }
        nAIPlayerIndex = -1;
    }

    public void DisableAllAIPlayersUsingTags()
    {
        int count = PMH_FileReading.nAIPlayerCount;
        for (int i = 0; i < count; i++) World.FindWithTag(PMH_Constants.AIPlayerString + IndexText(i))?.SetActive(false);
        nAIPlayerIndex = -1;
    }

    /// <summary>Parks every surprise character, takes its behaviour and its bottle away and switches it off.</summary>
    public void destroy_SurprisePlayer()
    {
        isSurpriseAiAvailable = false;
        for (int i = 0; i < SurpriseCharacters.Length; i++)
        {
            var character = SurpriseCharacters[i];
            if (!Exists(character)) continue;
            character.Transform.Position = SurpriseParking;
            var behaviour = character.GetComponent<PMH_SurpriseAIplayer>();
            if (behaviour != null)
            {
                if (Exists(behaviour.LiveBottle)) behaviour.LiveBottle!.SetActive(false);
                character.RemoveComponent(behaviour);
                KeepSurpriseBehaviour(i, behaviour);
            }
            character.SetActive(false);
        }
    }

    /// <summary>
    /// The behaviour each surprise character had at its last appearance (or made with it while
    /// loading), kept for its next one; one kept for a character of an earlier load is not taken.
    /// </summary>
    [NotCopied] PMH_SurpriseAIplayer?[] keptSurpriseBehaviours = Array.Empty<PMH_SurpriseAIplayer?>();

    void KeepSurpriseBehaviour(int character, PMH_SurpriseAIplayer behaviour)
    {
        if (keptSurpriseBehaviours.Length != SurpriseCharacters.Length) keptSurpriseBehaviours = new PMH_SurpriseAIplayer?[SurpriseCharacters.Length];
        keptSurpriseBehaviours[character] = behaviour;
    }

    PMH_SurpriseAIplayer? TakeKeptSurpriseBehaviour(int character)
    {
        if (character < 0 || character >= keptSurpriseBehaviours.Length) return null;
        var kept = keptSurpriseBehaviours[character];
        keptSurpriseBehaviours[character] = null;
        return kept;
    }

    /// <summary>Each surprise character's sound source, made while loading and added at its first sound.</summary>
    [NotCopied] AudioSource?[] surpriseVoices = Array.Empty<AudioSource?>();

    /// <summary>
    /// Adds a sound source to a surprise character at its first sound, as AddComponent would add a
    /// new one: the one made for it while loading when there is one, so that sound allocates nothing.
    /// </summary>
    internal AudioSource AddSurpriseVoice(SceneObject character)
    {
        for (int i = 0; i < SurpriseCharacters.Length && i < surpriseVoices.Length; i++)
        {
            if (!ReferenceEquals(SurpriseCharacters[i], character)) continue;
            var made = surpriseVoices[i];
            if (made == null || !character.CanAddAgain(made)) break;
            surpriseVoices[i] = null;
            character.AddAgain(made);
            return made;
        }
        return character.AddComponent<AudioSource>();
    }

    /// <summary>Everything a run left on the streets besides the placed objects.</summary>
    public void destroyUnwantedGameobjects()
    {
        destroy_SurprisePlayer();
        DestroyAllObjectsUsingTAG(PMH_Constants.Tag_ThrowObj);
        var bottle = World.Find("700");
        if (bottle != null) Remove(bottle);
        DestroyAllObjectsUsingTAG(PMH_Constants.Tag_KickObj);
        DestroyAllObjectsUsingTAG(PMH_Constants.Tag_Finish);
        PMH_Objects.PickedObj_InstanceID = -1;
        bThrwObjPicked = false;
        for (int i = 0; i < 10; i++)
        {
            var thrown = World.Find(PMH_Constants.SurpriseBottleName);
            if (thrown != null) Remove(thrown);
        }
        if (Exists(BB_CollectionItem)) Remove(BB_CollectionItem!);
        if (Exists(BB_CollectionItemGlow)) Remove(BB_CollectionItemGlow!);
        if (Exists(missionEndWall)) Remove(missionEndWall!);
        if (Exists(Endless_Bag)) Remove(Endless_Bag!);
        BB_CollectionItem = BB_CollectionItemGlow = missionEndWall = Endless_Bag = null;
    }
}
