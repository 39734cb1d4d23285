/*
 * Receives the release via the pressed object, not the one now under the pointer, before end-drag
 * or click.
 */
namespace MergeDefense.Engine.Input;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
