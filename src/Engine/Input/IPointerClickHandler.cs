/*
 * Called when press and release find the same handler without a drag.
 */
namespace MergeDefense.Engine.Input;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
