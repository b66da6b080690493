/*
 * Shows rewards in two settings: DropItemView draws a dropped reward's cell over a transform it
 * follows, and CardView is a card dealt face down and turned over. Both build their ItemView under
 * a holder object, and the template classes lay out the objects and wire the fields the views
 * read. A card goes through Prepare, then its intro, whose end makes it tappable, then Reveal;
 * Hide or another Prepare closes the round. The Revealed flag guards that cycle and decides
 * whether a tap runs the screen's action or asks for the reward's information.
 */
using KV.Content.Templates;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.DDI
{
    /// <summary>A dropped reward of the fight: its item cell, without a quantity, over the transform it follows.</summary>
    public sealed class DropItemView : Behaviour
    {
        public GameObject? container;
        public ItemView? cell;

        private KV.Combat.Hud.Follow? _follow;
        private ConfigManager? _config;
        private MainCharacterData? _player;

        /// <summary>
        /// A value already held is kept, so a player and configuration given through Use before
        /// Start win over the fight record and the shared bindings. ShowReward draws nothing until
        /// a cell exists, which is normally once this has run.
        /// </summary>
        protected override void Start()
        {
            // The running fight's record, else (outside a fight) the shared bindings of the game.
            if (KV.Core.Service.Get<KV.Combat.Record.DungeonDataManager>() is { } record)
            {
                _config ??= record.configManager;
                _player ??= record.mainCharacterData;
            }
            var shared = ContextRegistry.Current.CrossContextBinder;
            if (_config is null && shared.TryGetInstance<ConfigManager>(out var config)) _config = config;
            if (_player is null && shared.TryGetInstance<MainCharacterData>(out var player)) _player = player;
            if (container is not null && cell is null)
                cell = AssetLoader.InstantiateFromPath(container, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
        }

        public void FollowTarget(Transform target)
        {
            // Follow is expected on the same object, where the template puts it; without it the
            // target is dropped.
            _follow = GameObject.GetComponent<KV.Combat.Hud.Follow>();
            if (_follow is not null) _follow.target = target;
        }

        /// <summary>
        /// False until FollowTarget has run, since that is where _follow is set, and false again
        /// once the target's object is no longer alive.
        /// </summary>
        public bool IsFollowing => _follow?.target is { } t && IsAlive(t.GameObject);

        public void ShowReward(AbsRewardLogic reward)
        {
            if (cell is null) return;
            cell.ShowReward(reward, _player, _config);
            // Runs after the cell is filled, so the bottom label ends up hidden whatever
            // ShowReward did with it.
            if (cell.lb_bottomCenter is not null) cell.lb_bottomCenter.Enabled = false;
        }

        /// <summary>Gives the view the player and configuration it draws for, where no fight record holds them.</summary>
        public void Use(MainCharacterData player, ConfigManager config)
        {
            // Unlike Start, this overwrites the values held; a reward already drawn is not drawn
            // again.
            _player = player;
            _config = config;
        }
    }

    public static class DropItemTemplates
    {
        [Template(UiPaths.DungeonDropItemView)]
        private static GameObject Build()
        {
            var root = UiKit.Root("DungeonDropItemView");
            var view = root.AddComponent<DropItemView>();
            root.AddComponent<KV.Combat.Hud.Follow>().leaveChildrenAlone = true;
            view.container = UiKit.Child(root, "Container");
            view.container.Transform.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1);
            return root;
        }
    }
}

namespace KV.Feature.CV
{
    /// <summary>
    /// A drawn reward's card: prepared face down in its rarity's colour and effect, turned over by a tap or by its
    /// screen to show the reward's name and cell; a drawn weapon shows instead as its model, held for the current
    /// hero, its own effects lit above Epic. A tap on a revealed card shows the reward's information.
    /// </summary>
    public sealed class CardView : View
    {
        /// <summary>
        /// Indexed by the rarity's number minus one, so rarity 1 takes the first entry and 5 the
        /// last. The order here must follow the Rarity numbers.
        /// </summary>
        public static readonly EffectType[] RarityEffects =
        [
            EffectType.ShopBannerCardCommon, EffectType.ShopBannerCardMagic, EffectType.ShopBannerCardEpic,
            EffectType.ShopBannerCardLegendary, EffectType.ShopBannerCardMythic,
        ];

        [Inject] public ConfigManager ConfigManager { get; set; } = null!;
        [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

        public UISprite? cardSprite;
        public UILabel? lbName;
        public GameObject? front;
        public GameObject? itemHolder;
        public UITweener? intro;
        public ItemView? cell;

        /// <summary>The stage of the weapon models: one holder per hero group (group n holds in element n − 1).</summary>
        public KV.Core.Gameplay.ModelHolderStage? modelStage;
        public const int HeroGroups = 3;

        /// <summary>The drawn weapon's model shown now, or none.</summary>
        public GameObject? Model { get; private set; }

        private readonly KV.Feature.S.CardWeaponVisualLoader _loader = new();

        public AbsRewardLogic? Reward { get; private set; }
        /// <summary>
        /// Starts true so that Reveal does nothing on a card that was never prepared.
        /// </summary>
        public bool Revealed { get; private set; } = true;
        public Rarity Rarity { get; private set; }
        public SoundId LastSound { get; private set; } = SoundId.None;

        private Action _click = static () => { };
        private GameObject? _effect;
        private UIBoxCollider? _collider;

        protected override void Awake()
        {
            base.Awake();
            _collider = GameObject.GetComponent<UIBoxCollider>();
            // Prepare switches the collider off and the end of the intro switches it on, so taps
            // are ignored while the card is still growing in.
            intro?.AddOnFinished(() => SetCollider(true));
            if (itemHolder is not null && cell is null)
                cell = AssetLoader.InstantiateFromPath(itemHolder, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
            cell?.DisableClick();
            // Each card has its own stage, so cards dealt together show their own weapons.
            if (front is not null && modelStage is null)
            {
                // The stage starts inactive, and ShowWeapon turns it on when the reward is a
                // weapon.
                modelStage = KV.Core.Gameplay.ModelHolderStage.Create(front, "ModelHolders", 150, 170, 4, 0, 20, HeroGroups);
                modelStage.GameObject.SetActive(false);
            }
            GameObject.AddSound(SoundId.None);
            UiKit.OnClick(GameObject, _ => OnClick());
        }

        private void SetCollider(bool on)
        {
            if (_collider is not null) _collider.Enabled = on;
        }

        public void Prepare(AbsRewardLogic reward)
        {
            GameObject.SetActive(true);
            front?.SetActive(false);
            Reward = reward;
            // A reward without a visual counts as Common and so gets the sprite
            // "icon_card_common".
            Rarity = ItemView.VisualOf(reward, MainCharacterData, ConfigManager)?.Rarity() ?? Rarity.Common;
            if (cardSprite is not null) cardSprite.SpriteName = "icon_card_" + Rarity.ToString().ToLowerInvariant();
            // A card can be prepared again, and the effect of its last reward would otherwise stay
            // beside the new one.
            if (_effect is not null) Destroy(_effect);
            _effect = null;
            var index = (int)Rarity - 1;
            // A rarity number outside 1 to 5 leaves the card without an effect, and Reveal then
            // skips restarting it.
            if (front is not null && index >= 0 && index < RarityEffects.Length) _effect = RarityEffects[index].Instantiate(front, 3, true, true);
            // Has to come before the intro plays, because the intro's end is what enables the
            // collider again.
            SetCollider(false);
            Revealed = false;
            intro?.ResetToBeginning();
            intro?.PlayForward();
        }

        /// <summary>
        /// Turns the card over once per Prepare: a repeated call, or one without a reward, returns
        /// at once, so a tap and the screen may both ask for it.
        /// </summary>
        public void Reveal()
        {
            if (Revealed || Reward is null) return;
            front?.SetActive(true);
            var info = ItemView.VisualOf(Reward, MainCharacterData, ConfigManager);
            if (lbName is not null)
            {
                lbName.Text = info?.Name() ?? string.Empty;
                // Without a visual the common equipment style is used, and if no style is found
                // the label keeps its colour.
                lbName.Color = UiStyleUtils.StyleOf(info?.RarityTextColor() ?? TextStyleId.EquipmentCommon)?.color.ToColor() ?? lbName.Color;
            }
            // The reward as a new level-1 record of the current hero sees it.
            var viewer = new MainCharacterData(MainCharacterData.GroupId, MainCharacterData.SubId, 0, ConfigManager);
            cell?.ShowReward(Reward, viewer, ConfigManager);
            ShowWeapon();
            if (_effect is not null)
            {
                // Switching off and on sends the effect through activation at the moment of the
                // reveal, even if it was already active.
                _effect.SetActive(false);
                _effect.SetActive(true);
            }
            Revealed = true;
            // Rarity numbers below 3 get the normal sound, 3 and up the rare one. The weapon's
            // effects have their own threshold in ShowWeapon.
            LastSound = (int)Rarity < 3 ? SoundId.OpenCardNormal : SoundId.OpenCardRare;
            LastSound.Play();
        }

        /// <summary>A weapon shows as its model in the holder of the current hero's group, lit above Epic; anything else as its cell.</summary>
        private void ShowWeapon()
        {
            var weapon = KV.Feature.S.ShopUtils.IsWeaponReward(Reward);
            // The cell holder and the stage get opposite states, so a reused card does not show
            // its last weapon behind a new cell.
            itemHolder?.SetActive(!weapon);
            modelStage?.GameObject.SetActive(weapon);
            if (modelStage is not null)
                foreach (var each in modelStage.Holders) each.SetActive(weapon);
            // Cleared before the early return, so Model does not keep pointing at an earlier
            // weapon when the new reward is none.
            Model = null;
            if (!weapon || modelStage is null) return;
            var character = new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId);
            var n = character.GroupId;
            // Groups count from 1 and the list from 0, so group 2 uses Holders[1]. A group without
            // a holder, such as 4 among three, passes null to the loader.
            var holder = n >= 1 && n <= modelStage.Holders.Count ? modelStage.Holders[n - 1] : null;
            // The cast relies on IsWeaponReward accepting nothing but EquipmentRewardLogic; if
            // that test were widened, this would throw.
            Model = _loader.LoadVisual(((EquipmentRewardLogic)Reward!).EquipmentConfigId.Id, character, holder, ConfigManager);
            KV.Core.Gameplay.ModelHolderStage.Fit(Model);
            KV.Feature.S.EquipmentVisualLoader.SetEffectsActive(Model, Rarity > Rarity.Epic);
        }

        /// <summary>
        /// Marking the card revealed keeps Reveal without effect until the next Prepare. Reward and
        /// Model are left as they were.
        /// </summary>
        public void Hide()
        {
            GameObject.SetActive(false);
            Revealed = true;
        }

        public bool IsRevealed() => Revealed;

        /// <summary>
        /// Replaces the previous action instead of adding to it. A face-down tap does nothing but
        /// run the action, so the action must call Reveal if the tap is to turn the card.
        /// </summary>
        public void SetClickAction(Action action) => _click = action;

        /// <summary>
        /// Moves the intro back to its start without touching Revealed or the collider.
        /// </summary>
        public void ResetTweens() => intro?.ResetToBeginning();

        public void OnClick()
        {
            if (Revealed)
            {
                // The cell's object goes with the signal even for a weapon, whose cell holder is
                // hidden. Where no signal is found, the tap does nothing.
                if (cell is not null && Reward is not null) ItemView.Optional<KV.Core.Popups.ShowItemInfoSignal>(this)?.Dispatch(cell.GameObject, Reward);
            }
            else _click();
        }
    }

    public static class CardViewTemplates
    {
        [Template(UiPaths.CardView)]
        private static GameObject Build()
        {
            var root = UiKit.Root("CardView");
            var view = root.AddComponent<CardView>();
            view.cardSprite = UiKit.Sprite(root, "Card", "icon_card_common", 180, 250, 2);
            // Has the same 180 by 250 size as the card sprite, so the whole card takes taps.
            root.AddComponent<UIBoxCollider>().Size = new System.Numerics.Vector3(180, 250, 0);
            // Front is a sibling of the Card sprite, so Prepare can hide the face, cell and name
            // while the card's back stays visible.
            var front = UiKit.Child(root, "Front");
            view.front = front;
            UiKit.Sprite(front, "Face", "bg_card_frame", 176, 246, 3);
            view.itemHolder = UiKit.Child(front, "ItemHolder", 0, 20);
            view.lbName = UiKit.Label(front, "Name", string.Empty, TextSizes.Small, 5, 0, -90, 160, 40);
            // The tween ends at full scale and is made to start from 0.2. It is disabled here so
            // that it waits for Prepare to play it.
            var intro = TweenScale.Begin(root, 0.35f, System.Numerics.Vector3.One);
            intro.From = new System.Numerics.Vector3(0.2f, 0.2f, 1);
            intro.Method = UITweenMethod.EaseOut;
            intro.Enabled = false;
            view.intro = intro;
            return root;
        }
    }
}
