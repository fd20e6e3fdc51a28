using System.Numerics;
using Engine;
using Engine.Scripting;
using Engine.UI;
using Engine.Content;

/// <summary>
/// An on-screen stick. A press (mouse or one touch) moves the base to the press point; while it is held the knob
/// follows the offset from that point, clamped to <see cref="moveRadius"/>, and each new offset is reported
/// through <see cref="onChange"/>. The holding touch is followed by its finger id; the stick lets go when the
/// mouse button or that touch is released or cancelled, or the touch is gone. Offsets are in screen pixels.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class UIJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerMoveHandler, IPointerExitHandler, IPointerEnterHandler
{
    private const float MoveThresholdSquared = 0.01f;
    private const float NormalizeCutOff = 0.00001f;

    [ContentField]
    public RectTransform? knod;
    [ContentField]
    public RectTransform? joystickBackground;
    private bool _isDown;
    public Action<Vector2>? onChange;
    [ContentField]
    public float moveRadius;
    private int _pointerId = -1;
    private Touch _touch;
    private Vector3 _lastPosition;
    private Vector2 _lastPosition2;
    private Vector2 reset_position = new(1467, -273);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_isDown || _pointerId >= 0) return;
        _pointerId = eventData.PointerId;
        Vector3 press;
        if (_pointerId < 0)
        {
            _isDown = true;
            press = new Vector3(Input.MousePosition, 0);
        }
        else
        {
            if (FindTouch(_pointerId) is not { } touch) return;
            _touch = touch;
            press = new Vector3(touch.Position, 0);
        }
        if (joystickBackground is not null) joystickBackground.Position = press;
        _lastPosition = press;
        _lastPosition2 = new Vector2(press.X, press.Y);
        onChange?.Invoke(Vector2.Zero);
    }

    /// <summary>Lets go and puts the base back; a release of a pointer other than the holding one is ignored.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointerId >= 0 && eventData.PointerId != _pointerId) return;
        if (_isDown && eventData.PointerId >= 0) return;
        _isDown = false;
        _pointerId = -1;
        SetPosition(Vector2.Zero);
        ResetAnchoredPosition();
    }

    public void OnPointerMove(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void ResetAnchoredPosition()
    {
        if (joystickBackground is not null) joystickBackground.AnchoredPosition = reset_position;
    }

    protected override void Update()
    {
        if (_pointerId < 0)
        {
            if (!_isDown) return;
            if (Input.GetMouseButton(MouseButton.Left))
            {
                var d = new Vector3(Input.MousePosition, 0) - _lastPosition;
                if (d.LengthSquared() > MoveThresholdSquared) SetPosition(new Vector2(d.X, d.Y));
            }
            else
            {
                _isDown = false;
                SetPosition(Vector2.Zero);
            }
            return;
        }
        if (FindTouch(_pointerId) is not { } touch || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _pointerId = -1;
            SetPosition(Vector2.Zero);
            return;
        }
        _touch = touch;
        var offset = _touch.Position - _lastPosition2;
        if (offset.LengthSquared() > MoveThresholdSquared) SetPosition(offset);
    }

    private void SetPosition(Vector2 p)
    {
        if (p.Length() > moveRadius) p = Normalized(p) * moveRadius;
        if (knod is not null) knod.AnchoredPosition = p;
        onChange?.Invoke(p);
    }

    private static Vector2 Normalized(Vector2 p)
    {
        var length = p.Length();
        return length > NormalizeCutOff ? p / length : Vector2.Zero;
    }

    private static Touch? FindTouch(int fingerId)
    {
        foreach (var touch in Input.Touches)
            if (touch.FingerId == fingerId) return touch;
        return null;
    }
}
