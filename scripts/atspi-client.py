#!/usr/bin/python3
"""A screen reader's view of the running app, read through the desktop's AT-SPI bindings.

Commands (one per run, the result as JSON on stdout):
  tree                      every element under the app: role, name, states, node id
  type ID TEXT              writes TEXT into the entry whose node id is ID through EditableText
  press ID                  runs the first action of the element ID
  focus-events SECONDS      records focus events for SECONDS while the caller presses keys
"""
import json
import sys
import time

import gi

gi.require_version("Atspi", "2.0")
from gi.repository import Atspi, GLib  # noqa: E402


def app():
    desktop = Atspi.get_desktop(0)
    for _ in range(100):
        for i in range(desktop.get_child_count()):
            a = desktop.get_child_at_index(i)
            if a is not None and a.get_name() == "Campus":
                return a
        time.sleep(0.1)
    raise SystemExit("the app is not on the accessibility bus")


def attrs(acc):
    try:
        return acc.get_attributes() or {}
    except GLib.Error:
        return {}


def describe(acc, depth=0):
    states = acc.get_state_set()
    item = {
        "role": acc.get_role_name(),
        "name": acc.get_name(),
        "description": acc.get_description(),
        "id": attrs(acc).get("id", ""),
        "focused": states.contains(Atspi.StateType.FOCUSED),
        "showing": states.contains(Atspi.StateType.SHOWING),
        "checked": states.contains(Atspi.StateType.CHECKED),
        "enabled": states.contains(Atspi.StateType.ENABLED),
        "children": [],
    }
    text = acc.get_text_iface()
    if text is not None:
        item["text"] = Atspi.Text.get_text(acc, 0, -1)
    if acc.get_component_iface() is not None:
        ext = acc.get_extents(Atspi.CoordType.WINDOW)
        item["extents"] = [ext.x, ext.y, ext.width, ext.height]
    for i in range(acc.get_child_count()):
        child = acc.get_child_at_index(i)
        if child is not None:
            item["children"].append(describe(child, depth + 1))
    return item


def find(acc, node_id):
    if attrs(acc).get("id") == node_id and acc.get_role() != Atspi.Role.FRAME:
        return acc
    for i in range(acc.get_child_count()):
        child = acc.get_child_at_index(i)
        if child is not None:
            hit = find(child, node_id)
            if hit is not None:
                return hit
    return None


def main():
    Atspi.init()
    command = sys.argv[1]
    root = app()
    if command == "tree":
        print(json.dumps(describe(root)))
    elif command == "type":
        target = find(root, sys.argv[2])
        ok = target is not None and Atspi.EditableText.set_text_contents(target, sys.argv[3])
        print(json.dumps({"ok": bool(ok)}))
    elif command == "press":
        target = find(root, sys.argv[2])
        ok = target is not None and Atspi.Action.do_action(target, 0)
        print(json.dumps({"ok": bool(ok)}))
    elif command == "focus-events":
        heard = []

        def on_event(event):
            if event.detail1 == 1:
                src = event.source
                heard.append({"name": src.get_name(), "role": src.get_role_name(), "id": attrs(src).get("id", "")})

        listener = Atspi.EventListener.new(on_event)
        listener.register("object:state-changed:focused")
        print("listening", flush=True)
        end = time.time() + float(sys.argv[2])
        loop = GLib.MainLoop()
        GLib.timeout_add(int(float(sys.argv[2]) * 1000), loop.quit)
        loop.run()
        _ = end
        print(json.dumps(heard))


main()
