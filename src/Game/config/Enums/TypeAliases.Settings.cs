// The settings panels' rows under the names the hub's settings screen gives them; the rows themselves are named as
// the settings panel names them.
global using ChangeLayoutSetting = KV.Feature.ST.ChangeLayoutSettingItem;
global using BigButtonSetting = KV.Feature.ST.BigButtonSettingItem;
global using TightLayoutSetting = KV.Feature.ST.TightLayoutSettingItem;
global using SoundSetting = KV.Feature.ST.SoundSettingItem;
global using MusicSetting = KV.Feature.ST.MusicSettingItem;
global using ShowDamageSetting = KV.Feature.ST.ShowDamageSettingItem;
global using FpsSetting = KV.Feature.ST.FpsSettingItem;
global using ResumeCountdownSetting = KV.Feature.ST.ResumeCountdownSettingItem;
// The reward queue's signal (a list of rewards and a callback, shown one after another) and the bindings every scene
// context runs at its start, under the names the account and start screens give them.
global using ShowRewardsSignal = KV.ES.ShowRewardInfoQueueSignal;
global using SharedBindings = KV.Events.StartBindingConfig;
// The binding set every scene runs for signing in is the account feature's one set.
global using LoginBindingConfig = KV.Feature.ST.AccountBindingConfig;
