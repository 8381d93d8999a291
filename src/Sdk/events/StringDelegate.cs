namespace Orvanto.Internal.Events;

/// <summary>A side action that takes one string.</summary>
internal delegate void StringDelegate(string value);
