/*
 * Receives drag start past DragThreshold; its nearest implementer becomes drag target ahead of any
 * IDragHandler.
 */
namespace MergeDefense.Engine.Input;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
