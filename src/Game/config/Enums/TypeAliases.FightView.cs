// The fight's animation events name the end of a playback and the playback's handle their own way; each name below
// is the type the animation player raises.
global using AnimationEndedEventArgs = KV.Combat.Animations.AnimationEndedArgs;
global using HandleId = KV.Combat.Animations.AnimationPlayHandle;
