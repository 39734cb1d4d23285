/*
 * Receives the press at the nearest live implementer at or above the hit object, before any drag
 * or click.
 */
namespace MergeDefense.Engine.Input;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
