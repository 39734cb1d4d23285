/*
 * Called at release on the drag's target, after OnPointerUp.
 */
namespace MergeDefense.Engine.Input;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
