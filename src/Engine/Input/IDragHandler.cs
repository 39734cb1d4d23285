/*
 * Called on the drag target for moves with a nonzero delta.
 */
namespace MergeDefense.Engine.Input;

public interface IDragHandler { void OnDrag(PointerEventData e); }
