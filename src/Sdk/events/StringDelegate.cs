namespace Orvanto.Internal.Events;

/// <summary>A side action that takes one string.</summary>
public delegate void StringDelegate(string value);
