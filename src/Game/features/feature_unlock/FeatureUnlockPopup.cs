using KV.Content.Templates;
using KV.Core;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Flow;

namespace KV.Flow
{
    /// <summary>
    /// What the unlock popup shows: the heading, the description, an icon (with an effect on it) over a
    /// background, and what runs once the player closed it.
    /// </summary>
    public sealed class FeatureUnlockParams : PopupParameter
    {
        public const int DefaultIconHeight = 68;

        /// <summary>A game feature: its name and icon from the feature table.</summary>
        public FeatureUnlockParams(FeatureId feature, Action? onClose, ConfigManager? config)
        {
            var entry = FeatureUnlockRules.FindFeature(feature, config);
            var name = entry?.localizeFeatureName is { Length: > 0 } term ? LocalizedTerms.Resolve(term) : feature.ToString();
            Desc = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.UNLOCK_FEATURE_FORMAT,
                KV.Skills.Utilities.TextUtils.ToTitleCase(name));
            IconSprite = entry?.icon ?? "icon_feature_" + feature.ToString().ToLowerInvariant();
            IconAtlas = AtlasNames.ICON_ATLAS;
            BackgroundSprite = "bg_hidden";
            BackgroundAtlas = AtlasNames.ATLAS_ELEMENT;
            OnClose = onClose ?? (static () => { });
        }

        /// <summary>
        /// A skill, or one of its charms: a plain skill shows its own icon on the skill background; a charm shows the
        /// charm's icon, and the skill's name followed by the charm's.
        /// </summary>
        public FeatureUnlockParams(SkillConfigEntry skill, Action? onClose, KV.ES.MainCharacterData player, ConfigManager config)
        {
            var id = skill.GetSkillId();
            var charm = KV.Feature.Skills.SkillSetRules.CharmOf(id, player, config);
            var name = KV.Feature.TT.SkillInfoPopup.Texts(skill, skill.level, false).Name;
            var format = LocalizedTerms.UNLOCK_FEATURE_FORMAT;
            if ((int)charm < 1)
            {
                var icon = new KV.Combat.Hud.SkillIdIconSource(id);
                Desc = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name);
                IconSprite = icon.SpriteName();
                IconAtlas = icon.AtlasName();
                BackgroundSprite = "bg_skill";
                BackgroundAtlas = "BattleAtlas";
            }
            else
            {
                IconSprite = KV.Feature.Skills.SkillSetRules.CharmIconName(charm);
                IconAtlas = AtlasNames.ICON_ATLAS;
                Desc = string.Format(System.Globalization.CultureInfo.InvariantCulture, format,
                    name + " - " + KV.Feature.Skills.SkillSetRules.CharmName(id.CharacterId, id.Index, charm));
                BackgroundSprite = "bg_8";
                BackgroundAtlas = AtlasNames.ATLAS_ELEMENT;
            }
            OnClose = onClose ?? (static () => { });
        }

        /// <summary>Anything a caller describes, shown as given.</summary>
        public FeatureUnlockParams(string desc, string iconSprite, string iconAtlas, string backgroundSprite, string backgroundAtlas, Action? onClose)
        {
            Desc = desc;
            IconSprite = iconSprite;
            IconAtlas = iconAtlas;
            BackgroundSprite = backgroundSprite;
            BackgroundAtlas = backgroundAtlas;
            OnClose = onClose ?? (static () => { });
        }

        public string Title { get; set; } = "NEW";
        public string Desc { get; }
        public string IconSprite { get; }
        public string IconAtlas { get; }
        public string BackgroundSprite { get; }
        public string BackgroundAtlas { get; }
        public Action OnClose { get; }

        /// <summary>The icon's height; below 1 the popup shows it <see cref="DefaultIconHeight"/> high.</summary>
        public int IconHeight { get; set; } = -1;

        public EffectType EffectType { get; private set; } = EffectType.UnlockNewFeature;

        public FeatureUnlockParams SetEffect(EffectType effect)
        {
            EffectType = effect;
            return this;
        }
    }
}

namespace KV.Feature.FU
{
    /// <summary>Opens the unlock popup with the given parameters.</summary>
    public sealed class ShowFeatureUnlockSignal : Signal<FeatureUnlockParams>;

    public sealed class ShowFeatureUnlockCmd : ShowPopupCmd
    {
        [Inject] public FeatureUnlockParams Parameter { get; set; } = null!;

        public override string GetAssetPath() => UiPaths.FeatureUnlockPopup;
        public override UiLayer GetCamera() => UiLayer.UI_2;

        public override void Execute()
        {
            var popup = GetOrCreatePopup<Popup>();
            popup.GameObject.AddSound(SoundId.None);
            popup.Show(Parameter);
        }
    }

    /// <summary>The settings of the unlock scene: the cloud database's address and an id; nothing reads them.</summary>
    public sealed class Config : Behaviour
    {
        public string databaseUrl = "https://kelvaron.example/unlocks";
        public string id = string.Empty;
    }

    /// <summary>The popup announcing something newly unlocked: "NEW", what it is, its icon; the button closes it.</summary>
    public sealed class Popup : BasePopup
    {
        public UILabel? lbTitle;
        public UILabel? lbDesc;
        public UISprite? spIcon;
        public UISprite? spBackground;
        public GameObject? btnOk;

        public FeatureUnlockParams? Parameters { get; private set; }

        /// <summary>The effect shown on the icon, or null.</summary>
        public GameObject? Effect { get; private set; }

        public override bool EnableBack() => true;

        protected override void BeforeShow<T>(T parameter)
        {
            if (parameter is not FeatureUnlockParams p) return;
            Parameters = p;
            if (Effect is not null) Destroy(Effect);
            Effect = null;
            if (p.EffectType != EffectType.None && spIcon is not null)
                Effect = p.EffectType.Instantiate(spIcon.GameObject, 10, addRenderQueueController: true, disablePlayOnAwake: true);
        }

        protected override void OnShowPopup<T>(T parameter)
        {
            if (Parameters is not { } p) return;
            if (lbTitle is not null) lbTitle.Text = p.Title;
            if (lbDesc is not null) lbDesc.Text = p.Desc;
            if (spIcon is not null)
            {
                spIcon.Atlas = GameUtils.FindAtlasForSprite(p.IconSprite, p.IconAtlas, spIcon.Atlas) ?? spIcon.Atlas;
                spIcon.SpriteName = p.IconSprite;
                spIcon.KeepAspectRatio = AspectRatioSource.Free;
                spIcon.MakePixelPerfect();
                spIcon.AspectRatio = (float)spIcon.Width / Math.Max(1, spIcon.Height);
                spIcon.KeepAspectRatio = AspectRatioSource.BasedOnHeight;
                spIcon.Height = p.IconHeight < 1 ? FeatureUnlockParams.DefaultIconHeight : p.IconHeight;
            }
            if (spBackground is not null)
            {
                spBackground.Atlas = GameUtils.GetAtlas(p.BackgroundAtlas) ?? spBackground.Atlas;
                spBackground.SpriteName = p.BackgroundSprite;
            }
            if (Effect is not null)
            {
                Effect.SetActive(true);
                Effect.GetComponentInChildren<ParticleSystem>(true)?.Play(true);
            }
        }

        /// <summary>The back key answers as the button does, so whoever waits on the notice goes on.</summary>
        public override void ExecuteBack() => OnButton();

        /// <summary>The button: closes the popup, then runs the caller's callback.</summary>
        public void OnButton()
        {
            var done = Parameters?.OnClose;
            Close(null);
            done?.Invoke();
        }
    }

    public sealed class PopupMediator : Mediator
    {
        [Inject] public Popup View { get; set; } = null!;
    }

    public static class FeatureUnlockTemplates
    {
        [Template(UiPaths.FeatureUnlockPopup)]
        private static GameObject Build()
        {
            var root = UiKit.Root("FeatureUnlockPopup");
            var popup = root.AddComponent<Popup>();
            root.AddComponent<Config>();
            popup.lbTitle = ScenesTemplates.Dialog(root, 560, 420, _ => popup.OnButton());
            // The picture's frame stands under the header, between it and the text.
            popup.spBackground = UiKit.Sprite(root, "IconFrame", "bg_hidden", 170, 170, 1, 0, 36, UISpriteType.Simple);
            popup.spIcon = UiKit.Sprite(root, "Icon", "icon_feature", 68, 68, 3, 0, 36, UISpriteType.Simple);
            var desc = ScenesTemplates.Body(root, 480, 70, -96);
            popup.lbDesc = desc;
            popup.btnOk = ScenesTemplates.Button(root, "btn_ok", ScenesTemplates.Term("BTN_OK", "OK"), "btn_confirm_green", 0, -160, _ => popup.OnButton()).GameObject;
            return root;
        }
    }
}
