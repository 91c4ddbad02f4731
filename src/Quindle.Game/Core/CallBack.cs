namespace Quindle.Game.Core;

/// <summary>A listener of the event hub: one operation of one object, taking the broadcast's argument.</summary>
public delegate void CallBack<T>(T arg);
