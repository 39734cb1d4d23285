/*
 * Reaches the nearest handler under the pointer, with notches in ScrollDelta.
 */
namespace MergeDefense.Engine.Input;

public interface IScrollHandler { void OnScroll(PointerEventData e); }
