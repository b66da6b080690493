/*
 * Declares a signal type that carries no payload type argument.
 */
namespace KV.Feature.E;

public sealed class ShowEquipmentPopupSignal : Signal;
