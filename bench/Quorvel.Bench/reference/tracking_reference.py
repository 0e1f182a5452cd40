"""Reference figures for the tracking benchmark, measured with Debian's OpenCV (python3-opencv).

Usage: /usr/bin/python3 tracking_reference.py SEQUENCE.mp4 TRUTH.csv MODEL.pb CONFIG.pbtxt [PACED_SECONDS]
Prints one JSON object: timings in milliseconds per call for one thread and all cores, the MOSSE boxes of every
frame, and the detection and tracking errors against the truth. With PACED_SECONDS, also the CPU the per-frame
loop takes when it runs at the camera's 30 frames a second for that long, in cores (CPU seconds per second), on
one thread and on all.
"""
import csv
import json
import statistics
import sys
import time

import cv2
import numpy as np


def frames_of(path):
    capture = cv2.VideoCapture(path)
    frames = []
    while True:
        ok, frame = capture.read()
        if not ok:
            return frames
        frames.append(frame)


def median_ms(work, repeats):
    times = []
    for _ in range(repeats):
        start = time.perf_counter()
        work()
        times.append((time.perf_counter() - start) * 1000)
    return statistics.median(times)


def detect(net, bgr, rgba):
    blob = cv2.dnn.blobFromImage(bgr, 1.0, (300, 300), (104, 177, 123, 0), False, False)
    net.setInput(blob)
    out = net.forward()
    h, w = bgr.shape[:2]
    rows = out.reshape(-1, 7)
    boxes, confidences = [], []
    for row in rows:
        if row[2] > 0.5:
            left, top, right, bottom = row[3] * w, row[4] * h, row[5] * w, row[6] * h
            boxes.append([float(left), float(top), float(right - left + 1), float(bottom - top + 1)])
            confidences.append(float(row[2]))
    for i in np.array(cv2.dnn.NMSBoxes(boxes, confidences, 0.5, 0.4)).flatten():
        x, y, bw, bh = boxes[int(i)]
        cv2.rectangle(rgba, (int(x), int(y)), (int(x + bw), int(y + bh)), (0, 255, 0, 255), 2)
    return boxes


def per_frame(net, multi, rgba):
    """The per-frame work of head tracking: colour conversion, detection, preview adjustment, tracker update."""
    frame = rgba.copy()
    bgr = cv2.cvtColor(frame, cv2.COLOR_RGBA2BGR)
    detect(net, bgr, frame)
    cv2.convertScaleAbs(frame, frame, 1.0, 1.0)
    small = cv2.resize(bgr, (640, 480))
    cv2.convertScaleAbs(small, small, 1.0, 1.0)
    multi.update(small)


def paced_cores(net, frames, rgbas, start_box, seconds):
    """CPU seconds per second of the per-frame loop run at 30 frames a second, as a camera would feed it."""
    multi = cv2.legacy.MultiTracker_create()
    multi.add(cv2.legacy.TrackerMOSSE_create(), frames[0], start_box)
    period = 1 / 30
    cpu, wall = time.process_time(), time.perf_counter()
    due = wall
    i = 0
    while time.perf_counter() - wall < seconds:
        per_frame(net, multi, rgbas[1 + i % (len(rgbas) - 1)])
        i += 1
        due += period
        pause = due - time.perf_counter()
        if pause > 0:
            time.sleep(pause)
        else:
            due = time.perf_counter()
    return (time.process_time() - cpu) / (time.perf_counter() - wall)


def main():
    sequence, truth_path, model, config = sys.argv[1:5]
    paced = float(sys.argv[5]) if len(sys.argv) > 5 else 0
    frames = frames_of(sequence)
    truth = [(float(r["cx"]), float(r["cy"])) for r in csv.DictReader(open(truth_path))]
    net = cv2.dnn.readNet(model, config)
    rgbas = [cv2.cvtColor(f, cv2.COLOR_BGR2RGBA) for f in frames]
    result = {"cores": cv2.getNumThreads(), "frames": len(frames), "version": cv2.__version__}

    detection_errors = []
    for frame, (cx, cy) in zip(frames, truth):
        boxes = detect(net, frame, cv2.cvtColor(frame, cv2.COLOR_BGR2RGBA))
        if boxes:
            x, y, w, h = boxes[0]
            detection_errors.append(((x + w / 2 - cx) ** 2 + (y + h / 2 - cy) ** 2) ** 0.5)
    result["detection_error"] = [statistics.median(detection_errors), max(detection_errors)]

    cx, cy = truth[0]
    start_box = (cx - 65, cy - 96, 130, 192)
    tracker = cv2.legacy.TrackerMOSSE_create()
    tracker.init(frames[0], start_box)
    boxes, update_times, tracking_errors = [], [], []
    for frame, (tx, ty) in zip(frames[1:], truth[1:]):
        start = time.perf_counter()
        _, box = tracker.update(frame)
        update_times.append((time.perf_counter() - start) * 1000)
        boxes.append(list(box))
        tracking_errors.append(((box[0] + box[2] / 2 - tx) ** 2 + (box[1] + box[3] / 2 - ty) ** 2) ** 0.5)
    result["mosse_update_ms"] = statistics.median(update_times)
    result["mosse_boxes"] = boxes
    result["tracking_error"] = [statistics.median(tracking_errors), max(tracking_errors)]

    for threads, name in ((1, "one"), (-1, "all")):
        cv2.setNumThreads(threads if threads > 0 else result["cores"])
        blob = cv2.dnn.blobFromImage(frames[0], 1.0, (300, 300), (104, 177, 123, 0), False, False)
        net.setInput(blob)
        net.forward()
        result[f"forward_ms_{name}"] = median_ms(lambda: (net.setInput(blob), net.forward()), 30)
        for count in (1, 2):
            multi = cv2.legacy.MultiTracker_create()
            for k in range(count):
                multi.add(cv2.legacy.TrackerMOSSE_create(), frames[0], (start_box[0] + k, start_box[1], 130, 192))
            times = []
            for rgba in rgbas[1:]:
                start = time.perf_counter()
                per_frame(net, multi, rgba)
                times.append((time.perf_counter() - start) * 1000)
            result[f"frame_ms_{name}_{count}"] = statistics.median(times)
        if paced > 0:
            result[f"paced_cores_{name}"] = paced_cores(net, frames, rgbas, start_box, paced)
    print(json.dumps(result))


if __name__ == "__main__":
    main()
