/*
 * Checks the weapon models from loading to reveal: what a loader puts into a holder, how materials
 * are swapped for the fade, which effects a design carries, and what the banner and the draw
 * presentation show. The loader tests call EquipmentVisualLoader and its subclasses directly on a
 * holder. The presentation tests send rewards through the signal and step the kit to chosen
 * moments of the reveal. Material lists are compared by position, so they rely on the surfaces
 * being found in the same order each time. Banner candidates come from an edited copy of the
 * shipped reward table.
 */
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;
using KV.Core;
using KV.Feature.E;
using KV.ES;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The weapon models the shop shows: loading one into a holder, its materials and effects, the banner's featured items.</summary>
public sealed class WeaponVisualTests : IDisposable
{
    private readonly EquipmentKit _kit = ShopKit.Create();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The child named Old plays the part of an earlier model, so a test can tell whether loading
    /// cleared the holder. Layer 30 lets it see that the model took over the holder's layer.
    /// </summary>
    private static GameObject Holder(int layer = 30)
    {
        var holder = new GameObject("Holder") { Layer = layer };
        new GameObject("Old").Transform.SetParent(holder.Transform, false);
        return holder;
    }

    /// <summary>
    /// The loader decides between the Idle and Card clips, and the character's group number gives
    /// the ending: group 2 in the card loader plays Weapon_Card_char2.
    /// </summary>
    public static TheoryData<EquipmentVisualLoader, int, string> Loaders => new()
    {
        { new BannerWeaponVisualLoader(), 1, "Weapon_Idle_char1" },
        { new BannerWeaponVisualLoader(), 2, "Weapon_Idle_char2" },
        { new CardWeaponVisualLoader(), 1, "Weapon_Card_char1" },
        { new CardWeaponVisualLoader(), 2, "Weapon_Card_char2" },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_loaded_weapon_replaces_what_the_holder_held_on_its_layer_and_turns_with_the_clip_of_its_character(
        EquipmentVisualLoader loader, int character, string clip)
    {
        Assert.Equal(clip, loader.AnimationClipName(new CharacterId(character, 1)));
        var holder = Holder();
        var model = loader.LoadVisual(3, new CharacterId(character, 1), holder, _kit.Config)!;
        _kit.Step();
        // Destroyed children are skipped in the count, so exactly one live child means that Old is
        // gone and the new model is there.
        Assert.Single(Enumerable.Range(0, holder.Transform.ChildCount), i => !holder.Transform.GetChild(i).GameObject.IsDestroyed);
        Assert.Same(holder.Transform, model.Transform.Parent);
        Assert.Equal("Weapon_3", model.Name);
        // Inactive children are included, since a part that is switched on later must be on the
        // holder's layer too.
        Assert.All(model.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(30, t.GameObject.Layer));
        var animation = model.GetComponent<Animation>()!;
        Assert.True(animation.IsPlaying(clip));
        Assert.Equal(AnimationCullingType.AlwaysAnimate, animation.CullingType);

        // The clip drives the look's own joint: the weapon moves.
        var joint = model.Transform.Find("All_joint/Weapon_M")!;
        var before = joint.LocalRotation;
        _kit.Step(45);
        Assert.NotEqual(before, joint.LocalRotation);
    }

    [Fact]
    public void A_design_without_a_model_is_logged_and_the_holder_keeps_what_it_held()
    {
        using var log = Log.Capture();
        var holder = Holder();
        // No model exists for 999, so the loader returns null and logs. The old child must still
        // be there afterwards, so the holder can't be cleared before the model is found.
        Assert.Null(new CardWeaponVisualLoader().LoadVisual(999, new CharacterId(1, 1), holder, _kit.Config));
        Assert.Contains(log.Entries, e => e.Message == "Not found equipment visual: ");
        Assert.Equal("Old", holder.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(1, holder.Transform.ChildCount);
    }

    [Fact]
    public void The_fade_puts_copies_of_the_template_on_each_surface_and_restoring_puts_the_own_copies_back()
    {
        var model = new BannerWeaponVisualLoader().LoadVisual(4, new CharacterId(1, 1), Holder(), _kit.Config)!;
        var surfaces = model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).ToList();
        surfaces[0].SharedMaterial.SetTexture(EquipmentVisualLoader.MainTexture, "blade");
        // Taken before CopyMaterials, which replaces the material the surface wears; afterwards
        // the first one could no longer be read from it.
        var own = surfaces[0].SharedMaterial;

        // This call does two things: it returns one copy per surface and also puts those copies on
        // the model. Later changes then touch the copies and not the material the model was loaded
        // with.
        var saved = EquipmentVisualLoader.CopyMaterials(model);
        Assert.Equal(surfaces.Count, saved.Count);
        Assert.NotSame(own, saved[0]);
        Assert.Same(saved[0], surfaces[0].SharedMaterial);
        Assert.Equal("blade", saved[0].GetTexture(EquipmentVisualLoader.MainTexture));

        var template = new Material("Unlit") { Name = "fade", Color = Color.Black };
        // Each surface gets its own copy of the template, with the template's name, shader and
        // color but the surface's own main texture. The blade texture set above therefore stays
        // visible under the black fade.
        var faded = EquipmentVisualLoader.ApplyTemplateMaterial(model, template);
        Assert.Equal(surfaces.Count, faded.Count);
        Assert.NotSame(template, faded[0]);
        Assert.Equal(("fade", "Unlit", Color.Black, "blade"),
            (faded[0].Name, faded[0].Shader, faded[0].Color, faded[0].GetTexture(EquipmentVisualLoader.MainTexture)));
        Assert.Same(faded[0], surfaces[0].SharedMaterial);

        EquipmentVisualLoader.RestoreMaterials(model, saved);
        // Restoring puts back the very objects in the saved list, not new copies of them.
        Assert.Same(saved[0], surfaces[0].SharedMaterial);
        // A missing model is accepted and nothing is thrown.
        EquipmentVisualLoader.RestoreMaterials(null, saved);
    }

    /// <summary>The look's particle systems under its main and extra effect lists.</summary>
    private static (List<ParticleSystem> Main, List<ParticleSystem> Extra) Particles(GameObject model)
    {
        // Inactive systems are counted too, so the lists are complete even while an effect is
        // switched off.
        var effects = model.GetComponent<EquipmentEffectConfig>()!;
        return (effects.baseEffects.SelectMany(e => e.GetComponentsInChildren<ParticleSystem>(includeInactive: true)).ToList(),
            effects.extraEffects.SelectMany(e => e.GetComponentsInChildren<ParticleSystem>(includeInactive: true)).ToList());
    }

    [Theory]
    // Each hero's weapon kind, from the plain design to the finest: only designs 3 and 4 glow, only 4 glints too.
    [InlineData(1, 1, false, false)]
    [InlineData(1, 3, true, false)]
    [InlineData(1, 4, true, true)]
    [InlineData(2, 2, false, false)]
    [InlineData(2, 4, true, true)]
    [InlineData(3, 1, false, false)]
    [InlineData(3, 3, true, false)]
    [InlineData(3, 4, true, true)]
    public void A_weapon_is_modelled_from_many_parts_and_its_finer_designs_carry_particles_sized_with_the_screen(int hero, int design, bool glows, bool glints)
    {
        var model = new BannerWeaponVisualLoader().LoadVisual(design, new CharacterId(hero, 1), Holder(), _kit.Config)!;
        var parts = model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Sum(s => s.SharedMesh!.Parts.Count);
        // Pommel, grip, guard and a pointed blade (twice for the daggers), or a shaft, collar and leaf head: never a bar.
        Assert.True(parts >= 7, $"the weapon has only {parts} parts");
        var (main, extra) = Particles(model);
        // This holds in both directions: designs 1 and 2 must have no particles at all. For them
        // the checks below run over empty lists and pass without testing anything.
        Assert.Equal(glows, main.Count > 0);
        Assert.Equal(glints, extra.Count > 0);
        Assert.All(main.Concat(extra), ps => Assert.Equal(ParticleSystemScalingMode.Hierarchy, ps.Main.ScalingMode));
        // Emitters need time before they hold particles, so a count taken right after loading
        // could be 0.
        _kit.Step(60);
        Assert.All(main.Concat(extra), ps => Assert.True(ps.ParticleCount > 0, $"{ps.GameObject.Name} emits nothing"));
        // The template keeps its own sizes: only the shown copy follows the screen.
        var template = KV.Core.Resources.AssetLoader.GetTemplate("Equipment/Group_" + hero + "/Weapon_" + design)!.Instantiate();
        Assert.All(template.GetComponentsInChildren<ParticleSystem>(includeInactive: true), ps => Assert.Equal(ParticleSystemScalingMode.Local, ps.Main.ScalingMode));
    }

    [Fact]
    public void Effects_switch_off_and_on_in_both_lists()
    {
        var model = new BannerWeaponVisualLoader().LoadVisual(4, new CharacterId(1, 1), Holder(), _kit.Config)!;
        var effects = model.GetComponent<EquipmentEffectConfig>()!;
        var all = effects.baseEffects.Concat(effects.extraEffects).ToList();
        // Makes sure both lists hold something, as the checks below would also pass on empty
        // lists.
        Assert.True(effects.baseEffects.Count > 0 && effects.extraEffects.Count > 0);
        EquipmentVisualLoader.SetEffectsActive(model, false);
        Assert.All(all, e => Assert.False(e.ActiveSelf));
        EquipmentVisualLoader.SetEffectsActive(model, true);
        Assert.All(all, e => Assert.True(e.ActiveSelf));
        EquipmentVisualLoader.SetEffectsActive(null, false);
    }

    /// <summary>The shipped tables with the rate-up epic weapons drawn from <paramref name="ids"/>, or without that pool's entry.</summary>
    private static ConfigManager WithEpicCandidates(int[]? ids)
    {
        // The text is parsed anew on each call, so edits stay in this copy and never reach the
        // shipped text that ShopKit shares between tests.
        var rewards = JsonNode.Parse(ShopKit.ShippedText("RewardConfig"))!;
        var entries = rewards["equipmentInfos"]!.AsObject();
        // Null removes the pool's entry, while an empty array keeps the entry without candidates.
        // Otherwise each id gets the same weight of 1, so 42 is written as 42=1.
        if (ids is null) entries.Remove("108");
        else entries["108"]!["visualIdRates"] = new JsonArray(ids.Select(id => (JsonNode)JsonValue.Create(id + "=1")).ToArray());
        return ShopKit.WithFile("RewardConfig", rewards.ToJsonString());
    }

    /// <summary>
    /// The candidates are sorted and the two lowest taken: 42, 7 and 19 give 7 and 19. A slot
    /// without a candidate is null, whether the pool has too few, none or no entry at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 42, 7, 19 }, 7, 19)]
    [InlineData(new[] { 3 }, 3, null)]
    [InlineData(new int[0], null, null)]
    [InlineData(null, null, null)]
    public void The_banner_features_the_lowest_epic_candidates_and_hides_the_epic_slots_it_has_nothing_for(int[]? ids, int? first, int? second)
    {
        var featured = BannerWeaponVisualView.Featured(WithEpicCandidates(ids));
        // The first slot isn't filled from the epic candidates, so it stays 4 in all cases, even
        // without their entry.
        Assert.Equal(4, featured[0]);
        Assert.Equal(first, featured[1]);
        Assert.Equal(second, featured[2]);
    }

    /// <summary>
    /// Tests the condition before each step, so nothing is stepped if it already holds. The result
    /// comes from one more check at the end, so the condition must be fit to call repeatedly.
    /// </summary>
    private bool Until(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) _kit.Step();
        return condition();
    }

    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) _kit.Step();
    }

    /// <summary>
    /// The rewards are shown in the order given, and no close action is passed. Two steps let the
    /// popup appear before it is looked up.
    /// </summary>
    private FxDrawResultPopup Present(params AbsRewardLogic[] rewards)
    {
        _kit.Get<ShowFxDrawResultPopupSignal>().Dispatch(new FxDrawResultParameter(rewards.ToList(), _kit.Character, null));
        _kit.Step(2);
        return _kit.Host.FindObjectOfType<FxDrawResultPopup>()!;
    }

    private static AbsRewardLogic Weapon(Rarity rarity, int design = 4) =>
        new EquipmentRewardLogic(new EquipmentConfigId(EquipmentSlot.Weapon, rarity, EquipmentGrade.One, design, 0.5f, new List<EquipmentSubStat>()));

    /// <summary>
    /// Lists the materials in surface order, inactive surfaces included, so that the result can be
    /// compared directly with the popup's faded and saved lists.
    /// </summary>
    private static List<Material> Worn(GameObject model) =>
        model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Select(r => r.SharedMaterial).ToList();

    [Fact]
    public void A_legendary_weapon_shows_as_the_drawing_heros_model_dark_until_the_fade_lights_it_and_its_effects_come_after_the_reveal()
    {
        var fx = Present(Weapon(Rarity.Legendary));
        // Late enough for the model to be in place, but before the fade starts, so the weapon must
        // still be black with its effects off.
        Seconds(0.55f);
        var model = fx.Model!;
        // Group numbers start at 1 and the holders at 0, so a hero of group 1 uses holder 0.
        Assert.Same(fx.weaponHolders[_kit.Character.GroupId - 1].Transform, model.Transform.Parent);
        Assert.True(fx.weaponStage!.ActiveSelf);
        Assert.False(fx.itemViewHolder!.ActiveSelf);
        Assert.True(model.GetComponent<Animation>()!.IsPlaying("Weapon_Card_char1"));
        var effects = model.GetComponent<EquipmentEffectConfig>()!.baseEffects;
        Assert.All(effects, e => Assert.False(e.ActiveSelf));
        Assert.Equal(fx.FadedMaterials, Worn(model));
        Assert.All(fx.FadedMaterials, m => Assert.Equal(Color.Black, m.Color));

        // Waits at most 120 steps, about two seconds, for the fade to begin. The times below count
        // from that moment and not from the opening.
        Assert.True(Until(() => fx.FadeRemaining > 0, 120));
        Seconds(0.3f);
        var b = fx.FadedMaterials[0].Color.R;
        // 0.3 seconds into the fade the color must be on its way from black, neither still dark
        // nor fully lit.
        Assert.InRange(b, 0.05f, 0.95f);
        Assert.All(effects, e => Assert.False(e.ActiveSelf));
        Seconds(0.3f);
        // By 0.6 seconds the effects are on. By 0.9 the fade is over and the surfaces wear the
        // saved materials again.
        Assert.All(effects, e => Assert.True(e.ActiveSelf));
        Seconds(0.3f);
        Assert.True(fx.FadeRemaining <= 0);
        Assert.Equal(fx.SavedMaterials, Worn(model));
    }

    [Fact]
    public void An_epic_weapon_keeps_its_own_materials_and_effects_off_and_a_non_weapon_shows_its_picture_instead()
    {
        // Epic is below the rarities that fade, so both material lists stay empty and the model
        // keeps what it wore from the start. The gold reward after it has no model to show.
        var fx = Present(Weapon(Rarity.Epic, 2), new KV.Feature.E.GoldRewardLogic(5));
        Seconds(0.55f);
        var model = fx.Model!;
        Assert.Empty(fx.FadedMaterials);
        Assert.Empty(fx.SavedMaterials);
        var own = Worn(model);
        Assert.True(Until(() => !fx.Busy, 240));
        Assert.Equal(own, Worn(model));
        Assert.Equal(0, fx.FadeRemaining);

        // Moving on is only possible once the popup is no longer busy, hence the wait above. It
        // also clears the weapon model and swaps the stage for the picture.
        fx.Next();
        Assert.Null(fx.Model);
        Assert.False(fx.weaponStage!.ActiveSelf);
        Assert.True(fx.itemViewHolder!.ActiveSelf);
        Assert.Equal(Color.White, fx.icon!.Color);
    }

    [Fact]
    public void The_armor_banner_names_its_sets_in_their_rarity_colours_scaled_in_all_four_channels_by_its_multiplier()
    {
        var go = new GameObject("VisualArmor");
        go.Transform.SetParent(_kit.Context.ContextView!.GameObject.Transform, false);
        // Starts switched off, so the last check proves that Show turns the object on.
        go.SetActive(false);
        var view = go.AddComponent<BannerSetVisualView>();
        for (var i = 0; i < 3; i++) view.labels[i] = new GameObject("lb" + i).AddComponent<Kelvaron.Widgets.UILabel>();
        view.colorMultiplier = 0.5f;
        view.Show();
        // Works out the expected color in the same way as the view, with 0.5 applied to alpha as
        // well. Scaling only red, green and blue would give a different hex text.
        static string Half(Color c) => KV.Feature.TT.ColorMarkup.Hex(new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A * 0.5f));
        var legendary = ShopLook.StyleColor(ShopLook.RarityStyle(Rarity.Legendary), Kelvaron.Widgets.UIStyle.Text);
        var epic = ShopLook.StyleColor(ShopLook.RarityStyle(Rarity.Epic), Kelvaron.Widgets.UIStyle.Text);
        Assert.StartsWith("[" + Half(legendary) + "]", view.labels[0]!.Text);
        // The epic set is the third label; the second is checked only for the name of its set.
        Assert.StartsWith("[" + Half(epic) + "]", view.labels[2]!.Text);
        Assert.Contains(BannerSetVisualView.SetName(2), view.labels[1]!.Text);
        Assert.True(go.ActiveSelf);
    }
}
