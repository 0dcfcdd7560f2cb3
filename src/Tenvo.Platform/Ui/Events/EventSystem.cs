/*
 * Turns a frame's mouse, touch and keyboard input into calls on the handler components of scene
 * nodes. Update takes a pointer through a fixed sequence: refresh its stored PointerEvent, find
 * the node under it, drop a press whose element is gone, then handle hover, press or release, drag
 * and, for the mouse, scroll. That PointerEvent carries press, hover and drag state between
 * frames, so the steps rely on it being written in this order. FindHandler chooses the node an
 * event belongs to and Send runs the handlers there. The focused InputField gets the keyboard
 * after the pointers are done.
 */
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// Sends the frame's pointer input to the interface: every canvas is hit-tested in drawing order
/// and the front-most hit target decides. An event goes to the nearest node, from the one hit
/// upward, that handles it. A press and a release on the same element make a click, unless a drag
/// began in between on another element (a scroll view under a button takes the press over). On a
/// touch device fingers are pointers while any are down; otherwise the mouse is.
/// </summary>
public sealed class EventSystem(InputState input) : Behaviour
{
    /// <summary>Pixels a press moves before it becomes a drag.</summary>
    public const float DragThresholdPixels = 10f;

    private const int MousePointerId = -1;

    /// <summary>
    /// Keyed by finger id, or MousePointerId. Entries stay after a finger lifts; a later touch with
    /// the same id reuses the object, and Press sets all its press and drag fields anew.
    /// </summary>
    private readonly Dictionary<int, PointerEvent> pointers = [];
    /// <summary>
    /// Scratch list shared by the hit tests here. They clear it first, so its contents hold only
    /// until the next test.
    /// </summary>
    private readonly List<Graphic> hits = [];
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// The world's ActivationVersion at the last canvas search; -1 stands for no search yet.
    /// </summary>
    private int canvasesFoundAt = -1;

    /// <summary>The input field that takes the keyboard, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Adds every hit target under a screen point, front-most first (over all canvases); answers how many.</summary>
    public int RaycastAll(ScreenPoint pixels, List<Graphic> results)
    {
        FindCanvases();
        // Results are appended without clearing the list, so index 0 is the front-most hit only if
        // the caller passed an empty list. The count covers this call alone.
        int added = 0;
        // Canvases are kept in drawing order, so walking backward meets the front-most first.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i] is { IsDestroyed: false } canvas && canvas.Node.ActiveInHierarchy)
            {
                added += canvas.Raycast(pixels, results);
            }
        }

        return added;
    }

    /// <summary>Whether any hit target lies under the point.</summary>
    public bool IsOverInterface(ScreenPoint pixels)
    {
        hits.Clear();
        return RaycastAll(pixels, hits) > 0;
    }

    /// <summary>The usable button or field that the front-most hit target under the point belongs to, if any.</summary>
    public Selectable? UsableControlAt(ScreenPoint pixels)
    {
        hits.Clear();
        // Only the front-most hit counts: a plain graphic or a disabled control in front gives
        // null, even with a usable control behind it.
        return RaycastAll(pixels, hits) > 0 && hits[0].Node.GetComponentInParent<Selectable>() is { } control && control.IsInteractable()
            ? control
            : null;
    }

    /// <summary>Gives the keyboard to a field, as a press on it would.</summary>
    public void Focus(InputField field)
    {
        // Focusing the field that already has the keyboard skips the Unfocus, so it does not lose
        // focus in between.
        if (Focused is { } previous && previous != field)
        {
            previous.Unfocus();
        }

        field.Focus();
        Focused = field;
    }

    protected internal override void Update()
    {
        if (input.TouchSupported && input.Touches.Count > 0)
        {
            foreach (Touch touch in input.Touches)
            {
                ProcessTouch(touch);
            }
        }
        else
        {
            ProcessMouse();
        }

        // Runs after the pointers, so a press that moved the focus this frame already decides
        // which field gets this frame's keys.
        if (Focused is { } field)
        {
            // A field can also lose its focus without this class being told, so its own state is
            // checked before it is given keys.
            if (field.IsDestroyed || !field.Node.ActiveInHierarchy || !field.IsFocused)
            {
                field.Unfocus();
                Focused = null;
            }
            else
            {
                field.ProcessKeyboard(input);
                // Checked after ProcessKeyboard, so the field takes in this frame's input before
                // it gives up the keyboard.
                if (input.Keys.Contains(EditingKey.Enter) || input.Keys.Contains(EditingKey.Escape))
                {
                    field.Unfocus();
                    Focused = null;
                }
            }
        }
    }

    private void ProcessMouse()
    {
        PointerEvent pointer = PointerFor(MousePointerId);
        ScreenPoint position = input.MousePosition;
        // Needs the old Position, so it comes before the assignment below: from (100, 50) to (104,
        // 50) gives (4, 0).
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        pointer.ScrollDelta = input.Wheel;
        SceneNode? over = TopHit(position, pointer);
        // Comes before the buttons are read, so a release in the same frame cannot click an
        // element that was just hidden or disabled.
        InterruptLostPress(pointer);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            // Hovering first lets the element hear Enter before Down.
            ChangeHover(pointer, over);
            Press(pointer, over);
        }

        // Not an else: a press and release within one frame both run, and still make a click.
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            Release(pointer, over);
        }

        // Does nothing if the press above already updated the hover, since Hovered then equals the
        // same node.
        ChangeHover(pointer, over);
        Drag(pointer);
        if (MathF.Abs(pointer.ScrollDelta) > 0f)
        {
            Send(FindHandler(over, EventKind.Scroll), EventKind.Scroll, pointer);
        }
    }

    private void ProcessTouch(Touch touch)
    {
        PointerEvent pointer = PointerFor(touch.FingerId);
        // A new touch has no earlier position. Without the zero, a reused entry last lifted at
        // (300, 200) and now touching (50, 40) would report a jump of (-250, -160).
        pointer.Delta = touch.Phase == TouchPhase.Began ? default : touch.Position - pointer.Position;
        pointer.Position = touch.Position;
        pointer.ScrollDelta = 0f;
        SceneNode? over = TopHit(touch.Position, pointer);
        InterruptLostPress(pointer);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                ChangeHover(pointer, over);
                Press(pointer, over);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                Release(pointer, over);
                // A lifted finger is over nothing, so the nodes it hovered hear Exit.
                ChangeHover(pointer, null);
                return;
            default:
                ChangeHover(pointer, over);
                break;
        }

        Drag(pointer);
    }

    private PointerEvent PointerFor(int id)
    {
        if (!pointers.TryGetValue(id, out PointerEvent? pointer))
        {
            pointer = new PointerEvent { PointerId = id };
            pointers[id] = pointer;
        }

        return pointer;
    }

    private SceneNode? TopHit(ScreenPoint position, PointerEvent pointer)
    {
        hits.Clear();
        FindCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsDestroyed && canvas.Node.ActiveInHierarchy && canvas.Raycast(position, hits) > 0)
            {
                // The scale is frozen while the pointer is down, so a drag that wanders over
                // another canvas keeps converting pixels with the scale of the canvas it was
                // pressed on. Press sets IsDown after this test, so the press frame itself still
                // updates it.
                if (!pointer.IsDown)
                {
                    pointer.Scale = canvas.PixelsPerUnit;
                }

                return hits[0].Node;
            }
        }

        return null;
    }

    private void Press(PointerEvent pointer, SceneNode? over)
    {
        pointer.IsDown = true;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.PressPosition = pointer.Position;
        // Found at press time and kept until release, so a drag stays with this node wherever the
        // pointer goes. PotentialDrag is sent to this node only, so its handler must sit beside an
        // IDragHandler.
        pointer.DragTarget = FindHandler(over, EventKind.Drag);
        Send(pointer.DragTarget, EventKind.PotentialDrag, pointer);
        // Falls back to the click handler, so an element that only handles clicks can still lose
        // its press to a drag or an interruption.
        pointer.Pressed = FindHandler(over, EventKind.Down) ?? FindHandler(over, EventKind.Click);
        pointer.ClickTarget = FindHandler(over, EventKind.Click);

        InputField? field = pointer.Pressed?.GetComponent<InputField>();
        // A press anywhere but on the focused field takes the keyboard from it, before the new
        // element hears Down.
        if (Focused is { } previous && previous != field)
        {
            previous.Unfocus();
            Focused = null;
        }

        Send(pointer.Pressed, EventKind.Down, pointer);
        // The field decides while handling Down whether it takes focus; the keyboard follows only
        // if it did.
        if (field is { IsFocused: true })
        {
            Focused = field;
        }
    }

    private void Release(PointerEvent pointer, SceneNode? over)
    {
        if (!pointer.IsDown)
        {
            return;
        }

        // Goes to the node that was pressed, even if the pointer has since slid off it.
        Send(pointer.Pressed, EventKind.Up, pointer);
        SceneNode? clickHandler = FindHandler(over, EventKind.Click);
        // Compares handler nodes, not the graphics hit: pressing a button's label and releasing on
        // its icon both lead up to the button, so it clicks.
        if (pointer.EligibleForClick && clickHandler is not null && clickHandler == pointer.ClickTarget)
        {
            Send(clickHandler, EventKind.Click, pointer);
        }

        if (pointer.Dragging)
        {
            Send(pointer.DragTarget, EventKind.EndDrag, pointer);
        }

        // Cleared after the events are sent, so handlers for Up, Click and EndDrag still see
        // Dragging as it was.
        pointer.IsDown = false;
        pointer.Dragging = false;
        pointer.Pressed = null;
        pointer.ClickTarget = null;
        pointer.DragTarget = null;
    }

    private void Drag(PointerEvent pointer)
    {
        if (!pointer.IsDown || pointer.DragTarget is null)
        {
            return;
        }

        // Measured from the press point, not per frame: an offset of (6, 8) has length 10 and
        // starts the drag, (6, 7) is about 9.2 and does not.
        if (!pointer.Dragging && (pointer.Position - pointer.PressPosition).Magnitude >= DragThresholdPixels)
        {
            Send(pointer.DragTarget, EventKind.BeginDrag, pointer);
            pointer.Dragging = true;
        }

        if (!pointer.Dragging)
        {
            return;
        }

        // When one node is both pressed and dragged it keeps its press, so releasing over it can
        // still click.
        if (pointer.Pressed is not null && pointer.Pressed != pointer.DragTarget)
        {
            // The drag takes the press over: the pressed element is released without a click.
            Send(pointer.Pressed, EventKind.Up, pointer);
            pointer.EligibleForClick = false;
            pointer.Pressed = null;
        }

        // A pointer held still during a drag sends nothing.
        if (pointer.Delta.SqrMagnitude > 0f)
        {
            Send(pointer.DragTarget, EventKind.Drag, pointer);
        }
    }

    /// <summary>A pressed element that was hidden or disabled loses its press.</summary>
    private static void InterruptLostPress(PointerEvent pointer)
    {
        if (pointer.Pressed is not { } pressed)
        {
            return;
        }

        // The Selectable is looked up on the pressed node itself; a node without one loses its
        // press only by being destroyed or hidden.
        bool lost = pressed.IsDestroyed || !pressed.ActiveInHierarchy || pressed.GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable();
        if (lost)
        {
            Send(pressed, EventKind.Interrupted, pointer);
            // IsDown and DragTarget are left alone, so a drag can go on after the press is lost.
            pointer.Pressed = null;
            pointer.EligibleForClick = false;
        }
    }

    private static void ChangeHover(PointerEvent pointer, SceneNode? over)
    {
        if (pointer.Hovered == over)
        {
            return;
        }

        // Nodes containing both the old and the new target hear nothing: moving from button A to
        // button B in one panel sends Exit to A and Enter to B, while the panel stays hovered.
        SceneNode? common = CommonAncestor(pointer.Hovered, over);
        for (SceneNode? n = pointer.Hovered; n is not null && n != common; n = n.Parent)
        {
            Send(n, EventKind.Exit, pointer);
        }

        pointer.Hovered = over;
        for (SceneNode? n = over; n is not null && n != common; n = n.Parent)
        {
            Send(n, EventKind.Enter, pointer);
        }
    }

    /// <summary>
    /// Walks up from a, so the first node that also contains b is the nearest. Null when either is
    /// missing or they share no ancestor; the hover chains are then walked to the root.
    /// </summary>
    private static SceneNode? CommonAncestor(SceneNode? a, SceneNode? b)
    {
        for (SceneNode? x = a; x is not null; x = x.Parent)
        {
            if (b is not null && b.IsSelfOrDescendantOf(x))
            {
                return x;
            }
        }

        return null;
    }

    /// <summary>The nearest node from <paramref name="from"/> upward with a handler for the event.</summary>
    private static SceneNode? FindHandler(SceneNode? from, EventKind kind)
    {
        for (SceneNode? n = from; n is not null; n = n.Parent)
        {
            foreach (Component component in n.Components)
            {
                if (!component.IsDestroyed && Handles(component, kind))
                {
                    return n;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The three drag kinds ask for IDragHandler alone: a node with only a begin or end handler is
    /// never chosen as drag target.
    /// </summary>
    private static bool Handles(Component component, EventKind kind) => kind switch
    {
        EventKind.Down => component is IPointerDownHandler,
        EventKind.Up => component is IPointerUpHandler,
        EventKind.Click => component is IPointerClickHandler,
        EventKind.Enter => component is IPointerEnterHandler,
        EventKind.Exit => component is IPointerExitHandler,
        EventKind.PotentialDrag => component is IPotentialDragHandler,
        EventKind.BeginDrag or EventKind.Drag or EventKind.EndDrag => component is IDragHandler,
        EventKind.Scroll => component is IScrollHandler,
        EventKind.Interrupted => component is IPressInterruptedHandler,
        _ => false,
    };

    /// <summary>Runs the event on every handler of the node (nothing for a missing or inactive node).</summary>
    private static void Send(SceneNode? node, EventKind kind, PointerEvent pointer)
    {
        // A hidden node still hears that its press or drag ended and that the pointer left, or it
        // would show itself pressed or highlighted, or go on dragging, when shown again.
        bool reachesHidden = kind is EventKind.Interrupted or EventKind.Exit or EventKind.EndDrag;
        if (node is null || node.IsDestroyed || (!node.ActiveInHierarchy && !reachesHidden))
        {
            return;
        }

        // Indexing: a handler may add components to the node.
        ReadOnlyNodeList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            // An earlier handler in this loop may have destroyed this component.
            if (component.IsDestroyed)
            {
                continue;
            }

            switch (kind)
            {
                case EventKind.Down when component is IPointerDownHandler handler:
                    handler.OnPointerDown(pointer);
                    break;
                case EventKind.Up when component is IPointerUpHandler handler:
                    handler.OnPointerUp(pointer);
                    break;
                case EventKind.Click when component is IPointerClickHandler handler:
                    handler.OnPointerClick(pointer);
                    break;
                case EventKind.Enter when component is IPointerEnterHandler handler:
                    handler.OnPointerEnter(pointer);
                    break;
                case EventKind.Exit when component is IPointerExitHandler handler:
                    handler.OnPointerExit(pointer);
                    break;
                case EventKind.PotentialDrag when component is IPotentialDragHandler handler:
                    handler.OnInitializePotentialDrag(pointer);
                    break;
                case EventKind.BeginDrag when component is IBeginDragHandler handler:
                    handler.OnBeginDrag(pointer);
                    break;
                case EventKind.Drag when component is IDragHandler handler:
                    handler.OnDrag(pointer);
                    break;
                case EventKind.EndDrag when component is IEndDragHandler handler:
                    handler.OnEndDrag(pointer);
                    break;
                case EventKind.Scroll when component is IScrollHandler handler:
                    handler.OnScroll(pointer);
                    break;
                case EventKind.Interrupted when component is IPressInterruptedHandler handler:
                    handler.OnPressInterrupted();
                    break;
            }
        }
    }

    private void FindCanvases()
    {
        SceneWorld world = Node.World;
        // Searches again only when the world's activation version has changed, so the hit tests
        // can call this freely.
        if (canvasesFoundAt == world.ActivationVersion)
        {
            return;
        }

        canvases.Clear();
        canvases.AddRange(world.FindComponents<Canvas>());
        canvasesFoundAt = world.ActivationVersion;
    }

    /// <summary>
    /// A new kind needs a case in both Handles and Send; without them no node is found for it and
    /// nothing is called.
    /// </summary>
    private enum EventKind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        PotentialDrag,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
        Interrupted,
    }
}
