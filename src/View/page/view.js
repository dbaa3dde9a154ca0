// The game's view: draws the frames the host sends (cameras, objects, street ribbons, canvases)
// and sends the player's clicks, drags and keys back as script entries.
import * as THREE from './three.module.js';

const W = 320, H = 480; // the design space the canvases are laid out in (y from the bottom)
const stage = document.getElementById('stage');
const glCanvas = document.getElementById('gl');
const overlay = document.getElementById('overlay');
const status = document.getElementById('status');
const controls = document.getElementById('controls');

const renderer = new THREE.WebGLRenderer({ canvas: glCanvas, antialias: false, preserveDrawingBuffer: true });
renderer.autoClear = false;
// What a camera draws in front of a canvas drawn through it (the result screens' character before
// their panel), on a layer of its own just after that canvas's elements.
const front = document.createElement('canvas');
front.id = 'front';
front.style.cssText = 'position: absolute; left: 0; top: 0; width: 320px; height: 480px; pointer-events: none; display: none;';
const frontRenderer = new THREE.WebGLRenderer({ canvas: front, alpha: true, antialias: false, preserveDrawingBuffer: true });
frontRenderer.autoClear = false;
const scene = new THREE.Scene();
scene.add(new THREE.HemisphereLight(0xffffff, 0x555566, 2.2));
const sun = new THREE.DirectionalLight(0xffffff, 1.2);
sun.position.set(0.4, 1, 0.3);
scene.add(sun);

// A disc one across and one thick about its z axis; with a sweep of less than a whole turn, the
// wedge of it from its centre, halved either side of its up (y) axis, and a hair (a tenth of a
// degree) wider each way, so wedges side by side leave no seam for what is behind them.
function discGeometry(sweep) {
  const whole = sweep >= 360, half = (whole ? 180 : sweep / 2 + 0.1) * Math.PI / 180;
  const outline = new THREE.Shape();
  if (!whole) outline.moveTo(0, 0);
  outline.absarc(0, 0, 0.5, Math.PI / 2 - half, Math.PI / 2 + half, false);
  if (!whole) outline.lineTo(0, 0);
  const geometry = new THREE.ExtrudeGeometry(outline, { depth: 1, bevelEnabled: false, curveSegments: Math.max(2, Math.ceil(sweep / 6)) });
  return geometry.translate(0, 0, -0.5);
}

// Shapes by the engine's numbers: 1 box, 2 capsule, 3 sphere, 4 a road strip that is no ribbon (a
// flat box), 5 a disc (its wedges keyed "5:<sweep>", made when first drawn).
const geometries = {
  1: new THREE.BoxGeometry(1, 1, 1),
  2: new THREE.CapsuleGeometry(0.5, 1, 4, 10),
  3: new THREE.SphereGeometry(0.5, 14, 10),
  4: new THREE.BoxGeometry(1, 1, 1),
  5: discGeometry(360),
};
function geometryOf(key) {
  return geometries[key] ??= discGeometry(Number(key.slice(2)));
}
const material = new THREE.MeshLambertMaterial({ color: 0xffffff });
const batches = {};
for (const shape of Object.keys(geometries)) batches[shape] = makeBatch(shape, 256);

// The page's fonts: DejaVu Sans, then the shipped Noto Sans JP for what it lacks (Japanese), whose
// ranges the browser loads only as a text needs them.
const fontFamilies = '"DejaVu Sans", "Noto Sans JP", Arial, sans-serif';
// A glyph or label drawn before the ranges of the font it needs came is drawn again once they have.
function repaintWithFont(font, text, paint, texture) {
  if (document.fonts.check(font, text)) return;
  document.fonts.load(font, text).then(() => { paint(); texture.needsUpdate = true; dirty = true; }, () => {});
}
// A text laid out in DejaVu Sans whose characters make the browser start loading a range of the
// font it lacks keeps the fallback's glyphs (missing-glyph boxes) once the range is in, and so does
// every text of that size set later: the browser lays out again only the texts laid out while that
// range was already loading, at sizes it had seen so. So each time ranges come in, every text is set
// again and fitted again in them, a hundredth of a pixel larger than before (a size not laid out
// yet); the count is in its fit key.
let fontsIn = 0;
const fontSize = (px) => `${px + fontsIn * 0.01}px`;
document.fonts.addEventListener('loadingdone', () => {
  fontsIn++;
  for (const e of state.els.values()) if (e.k === 0) updateDiv(e);
  dirty = true;
});

// An object whose hint stands for a glyph (a level's digit, a star) is drawn as that glyph: a square
// as large as the hint's largest side, facing the camera, on the side of the hint's box towards it.
const glyphFace = new THREE.PlaneGeometry(1, 1);
const glyphs = {}; // glyph -> { geometry, material }
function glyphLook(glyph) {
  let look = glyphs[glyph];
  if (look) return look;
  const size = 128;
  const canvas = document.createElement('canvas');
  canvas.width = canvas.height = size;
  const g = canvas.getContext('2d');
  g.textAlign = 'center';
  g.textBaseline = 'middle';
  const font = `bold ${size}px ${fontFamilies}`;
  const paint = () => {
    g.clearRect(0, 0, size, size);
    g.font = font;
    g.lineWidth = size / 14;
    g.lineJoin = 'round';
    g.strokeStyle = '#000';
    g.strokeText(glyph, size / 2, size * 0.55, size);
    g.fillStyle = '#fff';
    g.fillText(glyph, size / 2, size * 0.55, size);
  };
  paint();
  const texture = new THREE.CanvasTexture(canvas);
  texture.colorSpace = THREE.SRGBColorSpace;
  repaintWithFont(font, glyph, paint, texture);
  const glyphMaterial = new THREE.MeshBasicMaterial({ map: texture, transparent: true, alphaTest: 0.3 });
  look = glyphs[glyph] = { geometry: glyphFace, material: glyphMaterial };
  return look;
}

const towards = new THREE.Vector3();
const facing = new THREE.Vector3();
const side = new THREE.Vector3();
// The glyphs the last drawing showed, with where on the screen (in the design space, y from the
// bottom) and the object that stands for each: what a test or the console can read back.
const glyphsShown = [];
const onScreen = new THREE.Vector3();
function glyphShown(o, c, cam, at) {
  onScreen.copy(at).project(cam);
  if (onScreen.z < -1 || onScreen.z > 1) return;
  glyphsShown.push({ glyph: o.glyph, name: o.name,
    x: (c.rect[0] + (onScreen.x + 1) / 2 * c.rect[2]) * W, y: (c.rect[1] + (onScreen.y + 1) / 2 * c.rect[3]) * H });
}

function glyphMatrix(o, cam, into) {
  const a = o.m, s = o.size;
  // The hint's extent along each of its axes (a matrix row is a scaled axis).
  const ex = Math.hypot(a[0], a[1], a[2]) * Math.abs(s[0]);
  const ey = Math.hypot(a[3], a[4], a[5]) * Math.abs(s[1]);
  const ez = Math.hypot(a[6], a[7], a[8]) * Math.abs(s[2]);
  const d = Math.max(ex, ey, ez);
  facing.set(a[9], a[10], -a[11]);
  towards.copy(cam.position).sub(facing);
  const far = towards.length();
  if (far > 1e-6) facing.addScaledVector(towards, Math.min(d / 2, far / 2) / far);
  side.set(d, d, d);
  return into.compose(facing, cam.quaternion, side);
}

// A glyph of more than one character is a label (a wheel's prize): written on the face of its hint
// towards the camera, along the hint's longer side and that side's own direction, as large as the
// face lets it, so it turns with its object.
function labelLook(key) {
  const [, aspect, text] = /^l:([\d.]+):([\s\S]*)$/.exec(key);
  const width = 512, height = Math.max(16, Math.round(width / Number(aspect)));
  const canvas = document.createElement('canvas');
  canvas.width = width;
  canvas.height = height;
  const g = canvas.getContext('2d');
  const font = (px) => `bold ${px}px ${fontFamilies}`;
  const paint = () => {
    g.clearRect(0, 0, width, height);
    let px = height * 0.78;
    g.font = font(px);
    const measured = g.measureText(text).width;
    if (measured > width * 0.94) px *= width * 0.94 / measured;
    g.font = font(px);
    g.textAlign = 'center';
    g.textBaseline = 'middle';
    g.lineWidth = Math.max(2, px / 7);
    g.lineJoin = 'round';
    g.strokeStyle = '#000';
    g.strokeText(text, width / 2, height * 0.54);
    g.fillStyle = '#fff';
    g.fillText(text, width / 2, height * 0.54);
  };
  paint();
  const texture = new THREE.CanvasTexture(canvas);
  texture.colorSpace = THREE.SRGBColorSpace;
  texture.anisotropy = 4;
  repaintWithFont(font(height * 0.78), text, paint, texture);
  return { geometry: glyphFace, material: new THREE.MeshBasicMaterial({ map: texture, transparent: true, alphaTest: 0.3 }) };
}

const along = new THREE.Vector3();
const across = new THREE.Vector3();
const normal = new THREE.Vector3();
const depth = new THREE.Vector3();
function labelMatrix(o, cam, into) {
  const a = o.m, s = o.size;
  // The hint's axes as the page draws them (z mirrored), scaled by its size.
  const x = towards.set(a[0], a[1], -a[2]), y = side.set(a[3], a[4], -a[5]);
  depth.set(-a[6], -a[7], a[8]);
  const ex = x.length() * Math.abs(s[0]), ey = y.length() * Math.abs(s[1]), ez = depth.length() * Math.abs(s[2]);
  const long = ex >= ey;
  along.copy(long ? x : y).normalize();
  across.copy(long ? y : x).normalize();
  normal.crossVectors(along, across);
  facing.set(a[9], a[10], -a[11]);
  // Seen from the camera's side, so it never reads mirrored.
  if (normal.dot(depth.copy(cam.position).sub(facing)) < 0) { across.negate(); normal.negate(); }
  facing.addScaledVector(normal, ez / 2 + 0.002);
  along.multiplyScalar(Math.max(ex, ey));
  across.multiplyScalar(Math.min(ex, ey));
  into.makeBasis(along, across, normal);
  return into.setPosition(facing);
}

function makeBatch(key, capacity) {
  const look = key.startsWith('l:') ? labelLook(key) : key.startsWith('g:') ? glyphLook(key.slice(2)) : { geometry: geometryOf(key), material };
  const mesh = new THREE.InstancedMesh(look.geometry, look.material, capacity);
  mesh.instanceMatrix.setUsage(THREE.DynamicDrawUsage);
  mesh.setColorAt(0, new THREE.Color(1, 1, 1));
  mesh.frustumCulled = false;
  mesh.count = 0;
  scene.add(mesh);
  return { mesh, capacity };
}

// What the page has: the last frame sent, rebuilt from the whole frame and the changes after it.
const state = { frame: 0, scene: -1, cams: [], objs: new Map(), order: [], els: new Map(), streets: new Set(), streetCams: 0, focus: false };
const ribbons = new Map(); // owner id -> mesh
const divs = new Map();    // element id -> div
let dirty = false;

const stats = { drawn: 0, drawnFrame: 0, lastDrawn: 0, fps: 0, messages: 0, errors: [], glyphs: glyphsShown };
window.viewStats = stats;
window.viewState = state;

// ---- the socket ----------------------------------------------------------------------------------

const socket = new WebSocket(`ws://${location.host}/socket`);
socket.onopen = () => { status.textContent = ''; };
socket.onclose = (event) => { status.textContent = event.reason || 'the game has ended'; };
socket.onmessage = (event) => {
  if (typeof event.data !== 'string') return;
  const msg = JSON.parse(event.data);
  stats.messages++;
  if (msg.t === 'error') {
    stats.errors.push(msg.text);
    if (stats.errors.length > 20) stats.errors.shift();
    status.textContent = msg.text;
    return;
  }
  let ok = true;
  if (msg.t === 'full') applyFull(msg);
  else if (msg.t === 'delta') ok = state.scene === msg.scene && applyDelta(msg);
  else return;
  if (!ok) { send({ t: 'resync' }); return; }
  state.frame = msg.f;
  dirty = true;
  send({ t: 'ack', f: msg.f });
};

function send(message) {
  if (socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
}

// A host stopping on each frame a test reads (--check-frames) goes on once told the frame is checked.
window.viewChecked = (f) => send({ t: 'checked', f });

function applyFull(msg) {
  state.scene = msg.scene;
  state.objs.clear();
  for (const mesh of ribbons.values()) { scene.remove(mesh); mesh.geometry.dispose(); }
  ribbons.clear();
  for (const r of msg.ribbons) ribbons.set(r.id, ribbonMesh(r));
  state.cams = msg.cams.map(camera);
  for (const a of msg.add) state.objs.set(a[0], added(a));
  state.els.clear();
  for (const e of msg.els) state.els.set(e.id, e);
  setOrder(msg.order);
  state.streets = new Set(msg.streets);
  state.streetCams = msg.streetCams ?? 0;
  state.focus = !!msg.focus;
}

// False when the changes name something the page does not have: it asks for the whole frame again.
function applyDelta(msg) {
  if (msg.cams) state.cams = msg.cams.map(camera);
  if (msg.add) for (const a of msg.add) state.objs.set(a[0], added(a));
  if (msg.rm) for (const id of msg.rm) if (!state.objs.delete(id)) return false;
  if (msg.mv) for (const m of msg.mv) {
    const o = state.objs.get(m[0]);
    if (!o) return false;
    o.size = m.slice(1, 4);
    o.m = m.slice(4, 16);
  }
  if (msg.col) for (const [id, c] of msg.col) { const o = state.objs.get(id); if (!o) return false; o.colour = c; }
  if (msg.sw) for (const [id, on] of msg.sw) { const o = state.objs.get(id); if (!o) return false; o.active = on === 1; }
  if (msg.els) for (const e of msg.els) state.els.set(e.id, e);
  if (msg.order) setOrder(msg.order);
  else if (msg.els) for (const e of msg.els) updateDiv(e);
  if (msg.streets) state.streets = new Set(msg.streets);
  if (msg.streetCams !== undefined) state.streetCams = msg.streetCams;
  if (msg.focus !== undefined) state.focus = msg.focus;
  return true;
}

function camera(c) {
  return { id: c[0], pos: c.slice(1, 4), rot: c.slice(4, 8), fov: c[8], aspect: c[9], near: c[10], far: c[11],
           ortho: c[12] === 1, size: c[13], rect: c.slice(14, 18), clear: c[18], bg: c[19] };
}

function added(a) {
  const o = { shape: a[1], size: a.slice(2, 5), m: a.slice(5, 17), colour: a[17], active: a[18] === 1, cams: a[19],
              name: a[20], glyph: a[21] ?? null, label: false, key: a[22] !== undefined ? `${a[1]}:${a[22]}` : String(a[1]) };
  if (o.glyph !== null) {
    o.label = Array.from(o.glyph).length > 1;
    o.key = o.label ? `l:${labelAspect(o)}:${o.glyph}` : `g:${o.glyph}`;
  }
  return o;
}

// A label's face as long against as high as its hint's x and y sides, to a half.
function labelAspect(o) {
  const a = o.m, s = o.size;
  const ex = Math.hypot(a[0], a[1], a[2]) * Math.abs(s[0]), ey = Math.hypot(a[3], a[4], a[5]) * Math.abs(s[1]);
  const short = Math.min(ex, ey);
  return short > 0 ? Math.min(16, Math.max(1, Math.round(Math.max(ex, ey) / short * 2) / 2)) : 1;
}

// ---- the 3D scene ----------------------------------------------------------------------------------

// The engine's axes are left-handed (+z forward); three.js's are right-handed: z is mirrored.
const basis = new THREE.Matrix4();
const scale = new THREE.Matrix4();
const colour = new THREE.Color();
function objectMatrix(o, into) {
  const a = o.m;
  basis.set(a[0], a[3], -a[6], a[9],
            a[1], a[4], -a[7], a[10],
            -a[2], -a[5], a[8], -a[11],
            0, 0, 0, 1);
  const s = o.size;
  if (o.shape === 2) scale.makeScale(s[0], s[1] / 2, s[2]); // the capsule's geometry is 2 high
  else scale.makeScale(s[0], s[1], s[2]);
  return into.multiplyMatrices(basis, scale);
}

// Where the page draws an object (three.js's world matrix, column-major), for a test or the console.
window.viewPlace = (id) => {
  const o = state.objs.get(id);
  return o ? objectMatrix(o, new THREE.Matrix4()).toArray() : null;
};

function ribbonMesh(r) {
  const p = r.p, n = p.length / 3, half = r.w / 2;
  const positions = new Float32Array(n * 6);
  for (let i = 0; i < n; i++) {
    const j = Math.min(i + 1, n - 1), k = Math.max(i - 1, 0);
    let dx = p[j * 3] - p[k * 3], dz = p[j * 3 + 2] - p[k * 3 + 2];
    const len = Math.hypot(dx, dz) || 1;
    dx /= len; dz /= len;
    // The side of a street is up x forward in the engine's axes: (dz, 0, -dx).
    const sx = dz * half, sz = -dx * half;
    const x = p[i * 3], y = p[i * 3 + 1] + 0.01, z = p[i * 3 + 2];
    positions.set([x - sx, y, -(z - sz), x + sx, y, -(z + sz)], i * 6);
  }
  const index = [];
  for (let i = 0; i + 1 < n; i++) {
    const a = i * 2, b = a + 1, c = a + 2, d = a + 3;
    index.push(a, c, b, b, c, d);
  }
  const geometry = new THREE.BufferGeometry();
  geometry.setAttribute('position', new THREE.BufferAttribute(positions, 3));
  geometry.setIndex(index);
  geometry.computeVertexNormals();
  const mesh = new THREE.Mesh(geometry, new THREE.MeshLambertMaterial({ color: 0x6b6b6b, side: THREE.DoubleSide }));
  mesh.visible = false;
  scene.add(mesh);
  return mesh;
}

const perspective = new THREE.PerspectiveCamera();
const orthographic = new THREE.OrthographicCamera();
const clearColour = new THREE.Color();
const drawSize = new THREE.Vector2();
const matrix = new THREE.Matrix4();

function draw() {
  requestAnimationFrame(draw);
  if (!dirty) return;
  dirty = false;
  renderer.getDrawingBufferSize(drawSize);
  const pw = renderer.getPixelRatio();
  const cw = drawSize.x / pw, ch = drawSize.y / pw;
  renderer.setScissorTest(false);
  renderer.setClearColor(0x000000, 1);
  renderer.clear(true, true, true);
  renderer.setScissorTest(true);
  glyphsShown.length = 0;
  const planes = placeFront();
  if (planes.size > 0) {
    frontRenderer.setScissorTest(false);
    frontRenderer.setClearColor(0x000000, 0);
    frontRenderer.clear(true, true, true);
    frontRenderer.setScissorTest(true);
  }
  state.cams.forEach((c, index) => {
    const bit = 1 << index;
    const x = c.rect[0] * cw, y = c.rect[1] * ch, w = c.rect[2] * cw, h = c.rect[3] * ch;
    if (w <= 0 || h <= 0) return;
    renderer.setViewport(x, y, w, h);
    renderer.setScissor(x, y, w, h);
    if (c.clear <= 1) {
      clearColour.setRGB(((c.bg >>> 24) & 255) / 255, ((c.bg >>> 16) & 255) / 255, ((c.bg >>> 8) & 255) / 255, THREE.SRGBColorSpace);
      renderer.setClearColor(clearColour, 1);
      renderer.clear(true, true, false);
    } else if (c.clear === 2) renderer.clear(false, true, false);
    const cam = c.ortho ? orthographic : perspective;
    if (c.ortho) {
      orthographic.left = -c.size * c.aspect; orthographic.right = c.size * c.aspect;
      orthographic.top = c.size; orthographic.bottom = -c.size;
    } else {
      perspective.fov = c.fov; perspective.aspect = c.aspect;
    }
    cam.near = c.near; cam.far = c.far;
    cam.position.set(c.pos[0], c.pos[1], -c.pos[2]);
    cam.quaternion.set(-c.rot[0], -c.rot[1], c.rot[2], c.rot[3]);
    cam.updateProjectionMatrix();
    cam.updateMatrixWorld();
    const plane = planes.get(index);
    fillBatches(bit, cam, c, plane, false);
    for (const [id, mesh] of ribbons) mesh.visible = (state.streetCams & bit) !== 0 && state.streets.has(id);
    renderer.render(scene, cam);
    if (plane !== undefined) {
      fillBatches(bit, cam, c, plane, true);
      for (const mesh of ribbons.values()) mesh.visible = false;
      frontRenderer.setViewport(x, y, w, h);
      frontRenderer.setScissor(x, y, w, h);
      frontRenderer.clear(false, true, false);
      frontRenderer.render(scene, cam);
    }
  });
  stats.drawn++;
  stats.drawnFrame = state.frame;
}

// The cameras canvases are drawn through (their index in the frame), each with how far in front of
// it its canvas stands; the front layer goes just after the last element of those canvases.
const planesOf = new Map();
function placeFront() {
  planesOf.clear();
  let last = null;
  for (const id of state.order) {
    const e = state.els.get(id);
    if (e && e.pc !== undefined && e.pc < state.cams.length) { planesOf.set(e.pc, e.pd); last = divs.get(id); }
  }
  if (!last) { front.style.display = 'none'; return planesOf; }
  if (last.nextSibling !== front) last.after(front);
  front.style.display = '';
  return planesOf;
}

// How far in front of the camera an object's centre lies.
const centre = new THREE.Vector3();
function distanceFrom(o, cam) {
  centre.set(o.m[9], o.m[10], -o.m[11]).applyMatrix4(cam.matrixWorldInverse);
  return -centre.z;
}

const counts = {};
// The objects the camera draws; with a canvas's plane, only those behind it, or (front) those before it.
function fillBatches(bit, cam, c, plane, before) {
  for (const key of Object.keys(batches)) counts[key] = 0;
  for (const o of state.objs.values()) {
    if (!o.active || (o.cams & bit) === 0 || !geometries[o.shape]) continue;
    if (plane !== undefined && (distanceFrom(o, cam) < plane) !== before) continue;
    const key = o.key;
    let b = batches[key];
    if (!b) { b = batches[key] = makeBatch(key, 16); counts[key] = 0; }
    if (counts[key] === b.capacity) {
      scene.remove(b.mesh);
      b.mesh.dispose();
      const grown = makeBatch(key, b.capacity * 2);
      for (let i = 0; i < b.capacity; i++) {
        b.mesh.getMatrixAt(i, matrix); grown.mesh.setMatrixAt(i, matrix);
        b.mesh.getColorAt(i, colour); grown.mesh.setColorAt(i, colour);
      }
      b = batches[key] = grown;
    }
    const i = counts[key]++;
    b.mesh.setMatrixAt(i, o.label ? labelMatrix(o, cam, matrix) : o.glyph ? glyphMatrix(o, cam, matrix) : objectMatrix(o, matrix));
    if (o.glyph) glyphShown(o, c, cam, facing);
    colour.setRGB(((o.colour >>> 24) & 255) / 255, ((o.colour >>> 16) & 255) / 255, ((o.colour >>> 8) & 255) / 255, THREE.SRGBColorSpace);
    b.mesh.setColorAt(i, colour);
  }
  for (const key of Object.keys(batches)) {
    const b = batches[key];
    b.mesh.count = counts[key];
    b.mesh.instanceMatrix.needsUpdate = true;
    if (b.mesh.instanceColor) b.mesh.instanceColor.needsUpdate = true;
  }
}

setInterval(() => {
  stats.fps = stats.drawn - stats.lastDrawn;
  stats.lastDrawn = stats.drawn;
  send({ t: 'stats', fps: stats.fps, drawn: stats.drawn, width: drawSize.x, height: drawSize.y });
}, 1000);

// ---- the canvases --------------------------------------------------------------------------------

function setOrder(order) {
  state.order = order;
  const keep = new Set(order);
  for (const [id, div] of divs) if (!keep.has(id)) { div.remove(); divs.delete(id); }
  for (const id of order) {
    let div = divs.get(id);
    if (!div) { div = document.createElement('div'); div.className = 'el'; divs.set(id, div); }
    overlay.appendChild(div); // in drawing order: later ones on top
    updateDiv(state.els.get(id));
  }
}

function rgba(c) {
  return `rgba(${(c >>> 24) & 255}, ${(c >>> 16) & 255}, ${(c >>> 8) & 255}, ${((c & 255) / 255).toFixed(3)})`;
}

// Safe alignment: a text larger than its box overflows at its end only, so its start stays in view.
const alignX = ['flex-start', 'safe center', 'safe flex-end'];
const alignText = ['left', 'center', 'right'];
const alignY = ['flex-start', 'safe center', 'safe flex-end'];

function updateDiv(e) {
  const div = e && divs.get(e.id);
  if (!div) return;
  const [x, y, w, h] = e.r;
  const s = div.style;
  s.left = `${x}px`; s.top = `${H - y - h}px`; s.width = `${w}px`; s.height = `${h}px`;
  div.dataset.name = e.n;
  div.dataset.canvas = e.cv;
  div.dataset.id = e.id;
  if (e.k === 0) {
    // A text passes clicks to what lies under it (the button it labels); the tap point is the same.
    s.pointerEvents = 'none';
    s.color = rgba(e.c);
    s.fontWeight = e.st === 1 || e.st === 3 ? 'bold' : 'normal';
    s.fontStyle = e.st === 2 || e.st === 3 ? 'italic' : 'normal';
    const al = e.al ?? 0;
    s.justifyContent = alignX[al % 3];
    s.textAlign = alignText[al % 3];
    s.alignItems = alignY[Math.floor(al / 3)];
    // Set to its box's top, a text takes its fonts' own line height: a tighter one starts the first line's glyphs above the box.
    s.lineHeight = al < 3 ? 'normal' : '';
    let changed = false;
    if (div.dataset.text !== e.tx || div.dataset.rich !== String(!!e.rich) || div.fontsIn !== fontsIn) {
      div.dataset.text = e.tx;
      div.dataset.rich = String(!!e.rich);
      div.fontsIn = fontsIn;
      div.replaceChildren(e.rich ? richText(e.tx) : document.createTextNode(e.tx));
      changed = true;
    }
    // A best-fit text is laid out again only when what it fits (text, sizes, box, fonts in) changed.
    const fit = `${e.fs} ${e.fmin ?? ''} ${w} ${h} ${e.st ?? 0} ${fontsIn}`;
    if (changed || div.dataset.fit !== fit) {
      div.dataset.fit = fit;
      s.fontSize = fontSize(e.fs);
      if (e.fmin !== undefined) bestFit(div, e.fs, e.fmin);
    }
  } else {
    if (e.pic) div.dataset.picture = e.pic; else delete div.dataset.picture;
    const icon = iconOf(e);
    const look = icon && icons[icon];
    if (icon) div.dataset.icon = icon; else delete div.dataset.icon;
    if (look && look.picture) {
      // A picture of its own colours, drawn as the image's opacity lets it.
      s.backgroundColor = 'transparent';
      s.backgroundImage = look.picture;
      s.backgroundSize = 'contain';
      s.backgroundRepeat = 'no-repeat';
      s.backgroundPosition = 'center';
      s.opacity = ((e.c & 255) / 255).toFixed(3);
      s.maskImage = '';
      s.maskSize = s.maskRepeat = s.maskPosition = '';
    } else {
      s.backgroundImage = s.backgroundSize = s.backgroundRepeat = s.backgroundPosition = s.opacity = '';
      if (look) {
        // The icon's shape in the image's colour; a white image shows the icon's own colour, if it has one.
        s.backgroundColor = (e.c >>> 8) === 0xffffff && look.colour !== undefined ? rgba((look.colour << 8 | (e.c & 255)) >>> 0) : rgba(e.c);
        s.maskImage = look.mask;
        s.maskSize = 'contain';
        s.maskRepeat = 'no-repeat';
        s.maskPosition = 'center';
      } else {
        s.backgroundColor = rgba(e.c);
        s.maskImage = '';
        s.maskSize = s.maskRepeat = s.maskPosition = '';
      }
    }
    if (e.it === 3 && e.fm !== 0 && e.fm !== 1) fillRadial(s, e, look);
  }
  s.clipPath = cut(e);
}

// What of its box an element draws, as a clip-path: a scroll view shows what it holds only inside
// its view, and a bar filled across or up shows its filled share from its origin.
function cut(e) {
  const [x, y, w, h] = e.r;
  const inset = [0, 0, 0, 0]; // top, right, bottom, left, in the design space's units
  if (e.clip) {
    const [cx, cy, cw, ch] = e.clip;
    inset[0] = y + h - (cy + ch);
    inset[1] = x + w - (cx + cw);
    inset[2] = cy - y;
    inset[3] = cx - x;
  }
  if (e.k !== 0 && e.it === 3 && (e.fm === 0 || e.fm === 1)) {
    const side = e.fm === 0 ? (e.fo === 1 ? 3 : 1) : (e.fo === 1 ? 2 : 0);
    inset[side] = Math.max(inset[side], (1 - e.fa) * (e.fm === 0 ? w : h));
  }
  if (inset.every((v) => v <= 0)) return '';
  return `inset(${inset.map((v) => `${Math.max(0, v).toFixed(2)}px`).join(' ')})`;
}

// Shrinks the font from its largest size until the text fits its box (or the smallest size is reached),
// breaking lines only between words: a number that fits no other way is made smaller, never split.
// Fitting is of its lines and of its drawn characters: a glyph stands above and below its line's box
// (the lines are set closer than the font's own height), so lines that just fit can still cut the
// accents and descenders at the box's edges.
function bestFit(div, largest, smallest) {
  const lines = () => div.scrollWidth <= div.clientWidth + 0.5 && div.scrollHeight <= div.clientHeight + 0.5;
  const fits = () => lines() && glyphsFit(div);
  div.style.overflowWrap = 'normal';
  if (fits()) return;
  let lo = Math.min(smallest, largest), hi = largest;
  div.style.fontSize = fontSize(lo);
  // Too long even at its smallest: it wraps anywhere as any text does, rather than run out of its box.
  if (!lines()) { div.style.overflowWrap = ''; return; }
  // Bisection to a tenth of a pixel: a handful of layouts, only when the text or its box changed.
  while (hi - lo > 0.1) {
    const mid = (lo + hi) / 2;
    div.style.fontSize = fontSize(mid);
    if (fits()) lo = mid; else hi = mid;
  }
  div.style.fontSize = fontSize(lo);
}

// A text element laid out as the page lays out its text: at its size, or fitted to its box (for a
// test or the console, on a copy of a shown text).
window.viewFitText = (div) => {
  const e = state.els.get(Number(div.dataset.id));
  if (!e || e.k !== 0) return false;
  div.style.fontSize = fontSize(e.fs);
  if (e.fmin !== undefined) bestFit(div, e.fs, e.fmin);
  return true;
};

// Whether the text's drawn characters lie within its box's height, to half a pixel: one range a text
// node, from its first to its last character that is not blank (a blank draws nothing), read by its
// lines' rectangles. Across, the lines' overflow already tells (a blank may hang past a line's end).
const glyphRange = document.createRange();
function glyphsFit(div) {
  const box = div.getBoundingClientRect();
  if (div.offsetHeight <= 0) return true;
  const slack = 0.5 * box.height / div.offsetHeight;
  const walker = document.createTreeWalker(div, NodeFilter.SHOW_TEXT);
  for (let node; (node = walker.nextNode());) {
    const t = node.textContent;
    const first = t.search(/\S/);
    if (first < 0) continue;
    let last = t.length;
    while (/\s/.test(t[last - 1])) last--;
    glyphRange.setStart(node, first);
    glyphRange.setEnd(node, last);
    for (const r of glyphRange.getClientRects())
      if (r.width > 0 && r.height > 0 && (r.top < box.top - slack || r.bottom > box.bottom + slack)) return false;
  }
  return true;
}

// Pictures drawn as small shapes: the counters' coin, key, life and spin, the stars, the home and
// back glyphs, the revive offer's word and face, the challenges' gift (shapes in the image's colour),
// and the switches, the share button, the robbers' and heroes' faces, the briefing's items, the
// shop's video, the powers, the word find, the ticks and the hint hand (pictures of their own
// colours; the hand an outline, so what it points at shows through).
const svg = (body, box = '0 0 24 24') => `url("data:image/svg+xml,${encodeURIComponent(`<svg xmlns='http://www.w3.org/2000/svg' viewBox='${box}'>${body}</svg>`)}")`;
const circle = (x, y, r) => `M${x - r} ${y}a${r} ${r} 0 1 0 ${2 * r} 0a${r} ${r} 0 1 0 ${-2 * r} 0z`;
const ring = (r1, r2) => circle(12, 12, r1) + circle(12, 12, r2);
const starPath = 'M12 1.2l3.2 6.6 7.3 1-5.3 5.1 1.3 7.2L12 17.7l-6.5 3.4 1.3-7.2-5.3-5.1 7.3-1z';
const handPath = 'M9 15.5V4.5a1.5 1.5 0 0 1 3 0V11V9.5a1.5 1.5 0 0 1 3 0V11.5V10.5a1.5 1.5 0 0 1 3 0V12.5V12a1.5 1.5 0 0 1 3 0v4.5c0 3.3-2.5 6-5.5 6h-3c-1.8 0-3.2-.9-4.2-2.3L3.9 15.7a1.5 1.5 0 0 1 2.4-1.8L9 16.5z';
const toggle = (on) => svg(`<rect x='1.5' y='1.5' width='61' height='29' rx='14.5' fill='${on ? '#2fb344' : '#8a939c'}' stroke='#1b2a3a' stroke-width='2'/>`
  + `<circle cx='${on ? 48 : 16}' cy='16' r='11' fill='#fff' stroke='#1b2a3a' stroke-width='1.5'/>`
  + `<text x='${on ? 21 : 43}' y='20.5' text-anchor='middle' font-family='DejaVu Sans, Arial, sans-serif' font-weight='bold' font-size='12' fill='#fff'>${on ? 'ON' : 'OFF'}</text>`, '0 0 64 32');
const coinPicture = svg(`<circle cx='12' cy='12' r='10.5' fill='#f2c230' stroke='#5a4300' stroke-width='1.5'/><circle cx='12' cy='12' r='6.8' fill='none' stroke='#5a4300' stroke-width='1.2'/>`
  + `<path d='M9.5 8.5l2.5-1.5v10' fill='none' stroke='#5a4300' stroke-width='1.6' stroke-linecap='round' stroke-linejoin='round'/>`);
// A coin marked with its multiplier; a gauge with its needle, in its colour.
const multiplierCoin = (label) => svg(`<circle cx='12' cy='12' r='10.5' fill='${label === '2x' ? '#fb8c00' : '#1e88e5'}' stroke='#2b1d12' stroke-width='1.5'/>`
  + `<text x='12' y='16' text-anchor='middle' font-family='DejaVu Sans, Arial, sans-serif' font-weight='bold' font-size='11' fill='#fff'>${label}</text>`);
const gauge = (colour, needle) => svg(`<path d='M1.5 17.5a10.5 10.5 0 0 1 21 0z' fill='#fafafa' stroke='#263238' stroke-width='1.5' stroke-linejoin='round'/>`
  + `<path d='M4.5 17a7.5 7.5 0 0 1 15 0' fill='none' stroke='${colour}' stroke-width='2.2'/>`
  + `<path d='${needle}' stroke='#263238' stroke-width='2' stroke-linecap='round'/><circle cx='12' cy='15.5' r='1.8' fill='#263238'/>`);
const icons = {
  coin: { colour: 0xf2c230, mask: svg(`<path fill-rule='evenodd' d='${ring(11, 8.5)}M6.5 12a5.5 5.5 0 1 0 11 0a5.5 5.5 0 1 0-11 0z'/>`) },
  key: { colour: 0xd9b44a, mask: svg(`<path fill-rule='evenodd' d='M1.5 12a5 5 0 1 0 10 0a5 5 0 1 0-10 0zM4 12a2.5 2.5 0 1 0 5 0a2.5 2.5 0 1 0-5 0z'/><path d='M11 10.5h11.5v3h-2v3.5h-2.5v-3.5h-1.5v2.5h-2.5v-2.5H11z'/>`) },
  life: { colour: 0xe0462f, mask: svg(`<path d='M12 21.5l-1.5-1.4C5 15.2 1.5 12 1.5 8A5.5 5.5 0 0 1 12 5.1 5.5 5.5 0 0 1 22.5 8c0 4-3.5 7.2-9 12.1z'/>`) },
  spin: { colour: 0xb388ff, mask: svg(`<path fill-rule='evenodd' d='${ring(11, 8.5)}'/><path d='M11 3h2v18h-2zM3 11h18v2H3z'/><path d='M5.6 7l1.4-1.4 11.4 11.4-1.4 1.4zM17 5.6l1.4 1.4L7 18.4 5.6 17z'/>`) },
  star: { mask: svg(`<path d='${starPath}'/>`) },
  // The rating's lit star lies on a light panel: gold with a dark rim.
  litStar: { picture: svg(`<path d='${starPath}' fill='#f2c230' stroke='#5a4300' stroke-width='1.3' stroke-linejoin='round'/>`) },
  home: { mask: svg(`<path d='M12 2.5L1.5 12H5v9h5.5v-6h3v6H19v-9h3.5z'/>`) },
  back: { mask: svg(`<path d='M21 10.5H8.6l5.2-5.2L11.7 3.2 2.9 12l8.8 8.8 2.1-2.1-5.2-5.2H21z'/>`) },
  word: { mask: svg(`<text x='90' y='28' text-anchor='middle' font-family='DejaVu Sans, Arial, sans-serif' font-weight='bold' font-size='28' textLength='172' lengthAdjust='spacingAndGlyphs'>SAVE ME</text>`, '0 0 180 36') },
  face: { mask: svg(`<path fill-rule='evenodd' d='${circle(12, 12, 11)}${circle(8.2, 9.5, 1.7)}${circle(15.8, 9.5, 1.7)}M6.5 14.2q5.5 5.6 11 0q-5.5 2.8-11 0z'/>`) },
  toggleOn: { picture: toggle(true) },
  toggleOff: { picture: toggle(false) },
  gift: { colour: 0xffd54f, mask: svg(`<path fill-rule='evenodd' d='M2.5 8h19v4.5h-19zM4 13.5h16V22H4zM11 8h2v14h-2z'/>`
    + `<path d='M12 8C11 4.8 7.4 2.8 5.9 4.6S7.4 8 12 8zM12 8c1-3.2 4.6-5.2 6.1-3.4S16.6 8 12 8z'/>`) },
  share: { picture: svg(`<rect x='0.5' y='0.5' width='23' height='23' rx='3' fill='#f9a825'/>`
    + `<path d='M8.2 10.9l7.3-4.1M8.2 13.1l7.3 4.1' stroke='#fff' stroke-width='1.8'/>`
    + `<path fill='#fff' d='${circle(16.5, 6.5, 2.6)}${circle(7, 12, 2.6)}${circle(16.5, 17.5, 2.6)}'/>`) },
  // The robber's face: a bandit's mask across the eyes; the briefing's items and the shop's video, outlined to stand out on any panel.
  robber: { picture: svg(`<circle cx='12' cy='12.5' r='10.3' fill='#f1c27d' stroke='#2b1d12' stroke-width='1.6'/>`
    + `<path d='M3.4 8.6h17.2v4.6H3.4z' fill='#1f1f1f'/><circle cx='8.4' cy='10.9' r='1.5' fill='#fff'/><circle cx='15.6' cy='10.9' r='1.5' fill='#fff'/>`
    + `<path d='M8.5 17.2q3.5 1.8 7 0' fill='none' stroke='#2b1d12' stroke-width='1.4' stroke-linecap='round'/>`) },
  hero: { picture: svg(`<circle cx='12' cy='12.8' r='9.8' fill='#f1c27d' stroke='#2b1d12' stroke-width='1.6'/>`
    + `<path d='M3 11.5C3 5 7.5 2 12 2s9 3 9 9.5c-2.5-3-6-3.8-9-3.8s-6.5.8-9 3.8z' fill='#4e342e' stroke='#2b1d12' stroke-width='1.2' stroke-linejoin='round'/>`
    + `<circle cx='8.6' cy='12.6' r='1.3' fill='#2b1d12'/><circle cx='15.4' cy='12.6' r='1.3' fill='#2b1d12'/>`
    + `<path d='M8.6 16.6q3.4 2.4 6.8 0' fill='none' stroke='#2b1d12' stroke-width='1.4' stroke-linecap='round'/>`) },
  bottle: { picture: svg(`<path d='M10 1.8h4v4.4c0 1.2 3.2 2.6 3.2 5.6V21a1.4 1.4 0 0 1-1.4 1.4H8.2A1.4 1.4 0 0 1 6.8 21v-9.2c0-3 3.2-4.4 3.2-5.6z' fill='#2e9e5b' stroke='#123d24' stroke-width='1.4' stroke-linejoin='round'/>`
    + `<path d='M6.8 13h10.4v5H6.8z' fill='#f4efe0' stroke='#123d24' stroke-width='1'/><path d='M9.6 1.4h4.8v2.2H9.6z' fill='#8d6e63' stroke='#123d24' stroke-width='0.8'/>`) },
  ball: { picture: svg(`<circle cx='12' cy='12' r='10.4' fill='#fff' stroke='#1b1b1b' stroke-width='1.6'/>`
    + `<path d='M12 7.6l4.2 3-1.6 4.9H9.4L7.8 10.6z' fill='#1b1b1b'/>`
    + `<path d='M12 7.6V2M16.2 10.6l5.2-1.8M14.6 15.5l3.3 4.5M9.4 15.5l-3.3 4.5M7.8 10.6L2.6 8.8' stroke='#1b1b1b' stroke-width='1.2'/>`) },
  video: { picture: svg(`<rect x='1.5' y='4' width='21' height='16' rx='3' fill='#e53935' stroke='#4a1010' stroke-width='1.4'/>`
    + `<path d='M9.5 8.2v7.6l6.4-3.8z' fill='#fff'/>`) },
  jump: { picture: svg(`<path d='M12 2L3.5 11h5v10h7V11h5z' fill='#fff' stroke='#1b2a3a' stroke-width='1.6' stroke-linejoin='round'/>`) },
  slide: { picture: svg(`<path d='M12 22l8.5-9h-5V3h-7v10h-5z' fill='#fff' stroke='#1b2a3a' stroke-width='1.6' stroke-linejoin='round'/>`) },
  // The collection items (coins, diamond, pendant, ring, hat, sunglasses, jewelled collar, torc,
  // necklace), outlined to stand out on any panel or street.
  item0: { picture: coinPicture },
  item1: { picture: svg(`<path d='M6 4h12l4.5 5.5L12 21.5 1.5 9.5z' fill='#6fd6f5' stroke='#0d3b52' stroke-width='1.5' stroke-linejoin='round'/>`
    + `<path d='M1.8 9.5h20.4M8.5 4L7 9.5l5 12 5-12L15.5 4' fill='none' stroke='#0d3b52' stroke-width='0.9' stroke-linejoin='round'/>`) },
  item2: { picture: svg(`<path d='M3.5 1.5L12 11l8.5-9.5' fill='none' stroke='#5a4300' stroke-width='2.6' stroke-linecap='round'/><path d='M3.5 1.5L12 11l8.5-9.5' fill='none' stroke='#f2c230' stroke-width='1.2' stroke-linecap='round'/>`
    + `<path d='M12 10.5c3.4 3.3 5.4 6 5.4 8.2a5.4 5.4 0 0 1-10.8 0c0-2.2 2-4.9 5.4-8.2z' fill='#e53935' stroke='#4a1010' stroke-width='1.4'/>`) },
  item3: { picture: svg(`<circle cx='12' cy='15' r='6.6' fill='none' stroke='#5a4300' stroke-width='3.6'/><circle cx='12' cy='15' r='6.6' fill='none' stroke='#f2c230' stroke-width='1.8'/>`
    + `<path d='M12 2.2l3.6 3.6L12 9.4 8.4 5.8z' fill='#6fd6f5' stroke='#0d3b52' stroke-width='1.2' stroke-linejoin='round'/>`) },
  item4: { picture: svg(`<path d='M1.5 16.5c3 2.4 18 2.4 21 0-1.5-1.2-3.2-1.7-4.6-1.9L17 6.5c-.3-1.6-2.6-1.3-5-.4-2.4-.9-4.7-1.2-5 .4l-.9 8.1c-1.4.2-3.1.7-4.6 1.9z' fill='#6d4c41' stroke='#2b1d12' stroke-width='1.4' stroke-linejoin='round'/>`
    + `<path d='M6.6 12.6c3.6 1 7.2 1 10.8 0l.3 2.4c-3.8 1-7.6 1-11.4 0z' fill='#1f1f1f'/>`) },
  item5: { picture: svg(`<path d='M1.5 9.5h21' stroke='#1b1b1b' stroke-width='1.6'/><path d='M2.5 9.5h8l-.6 4.3a3.2 3.2 0 0 1-3.2 2.7H5.4a3.2 3.2 0 0 1-3.1-2.6zM13.5 9.5h8l-.2 4.4a3.2 3.2 0 0 1-3.1 2.6h-1.3a3.2 3.2 0 0 1-3.2-2.7z' fill='#263238' stroke='#000' stroke-width='1.2' stroke-linejoin='round'/>`
    + `<path d='M4.2 11.2l2.6-.1M15.2 11.2l2.6-.1' stroke='#90caf9' stroke-width='1.1' stroke-linecap='round'/>`) },
  item6: { picture: svg(`<path d='M2.5 5.5c1 7.5 5 11 9.5 11s8.5-3.5 9.5-11' fill='none' stroke='#5a4300' stroke-width='5' stroke-linecap='round'/><path d='M2.5 5.5c1 7.5 5 11 9.5 11s8.5-3.5 9.5-11' fill='none' stroke='#f2c230' stroke-width='3' stroke-linecap='round'/>`
    + `<circle cx='12' cy='16.5' r='2.6' fill='#e53935' stroke='#4a1010' stroke-width='1'/><circle cx='6' cy='13.2' r='1.8' fill='#43a047' stroke='#123d24' stroke-width='0.9'/><circle cx='18' cy='13.2' r='1.8' fill='#1e88e5' stroke='#0d2a52' stroke-width='0.9'/>`) },
  item7: { picture: svg(`<path d='M8 4.6A8.5 8.5 0 1 0 16 4.6' fill='none' stroke='#5a4300' stroke-width='4.4' stroke-linecap='round'/><path d='M8 4.6A8.5 8.5 0 1 0 16 4.6' fill='none' stroke='#f2c230' stroke-width='2.4' stroke-linecap='round'/>`
    + `<circle cx='8' cy='4.4' r='2.4' fill='#f2c230' stroke='#5a4300' stroke-width='1.2'/><circle cx='16' cy='4.4' r='2.4' fill='#f2c230' stroke='#5a4300' stroke-width='1.2'/>`) },
  item8: { picture: svg(['4,3', '4.6,7', '5.9,10.6', '7.8,13.6', '10,15.5', '14,15.5', '16.2,13.6', '18.1,10.6', '19.4,7', '20,3']
      .map((p) => `<circle cx='${p.split(',')[0]}' cy='${p.split(',')[1]}' r='1.7' fill='#fafafa' stroke='#37474f' stroke-width='0.9'/>`).join('')
    + `<circle cx='12' cy='19.6' r='2.8' fill='#fafafa' stroke='#37474f' stroke-width='1.1'/>`) },
  // A combo pack: a coin, a key and a life together.
  combo: { picture: svg(`<circle cx='8' cy='8.5' r='6.5' fill='#f2c230' stroke='#5a4300' stroke-width='1.3'/><circle cx='8' cy='8.5' r='4' fill='none' stroke='#5a4300' stroke-width='0.9'/>`
    + `<path d='M17 21l-1-.9c-3.5-3.1-5.7-5.1-5.7-7.7a3.4 3.4 0 0 1 6.7-1 3.4 3.4 0 0 1 6.7 1c0 2.6-2.2 4.6-5.7 7.7z' fill='#e0462f' stroke='#5a1208' stroke-width='1.2'/>`
    + `<path d='M1.5 18.5a3 3 0 1 0 6 0a3 3 0 1 0-6 0zM7.3 17.6h7.2v1.8h-1.2v2.1h-1.6v-2.1h-.9v1.5h-1.6v-1.5H7.3z' fill='#d9b44a' stroke='#4a3800' stroke-width='0.9' stroke-linejoin='round'/>`
    + `<circle cx='4.5' cy='18.5' r='1.2' fill='#4a3800'/>`) },
  // The bring-back run's arrows: the map's pointer to the item and the demo's arrow, pointing up.
  arrow: { picture: svg(`<path d='M12 1.5L2.5 13h6v9.5h7V13h6z' fill='#ffe14d' stroke='#3a2a00' stroke-width='1.6' stroke-linejoin='round'/>`) },
  pointer: { picture: svg(`<path d='M5 1L.8 10h2.7v29h3V10h2.7z' fill='#ffe14d' stroke='#3a2a00' stroke-width='0.8' stroke-linejoin='round'/>`, '0 0 10 40') },
  // A counter's coin and life on a coloured button or panel, outlined (the life's count written on it).
  coinPicture: { picture: coinPicture },
  lifeBadge: { picture: svg(`<path d='M12 22l-1.5-1.4C5 15.7 1.3 12.3 1.3 8.2A5.6 5.6 0 0 1 12 5.3a5.6 5.6 0 0 1 10.7 2.9c0 4.1-3.7 7.5-9.2 12.4z' fill='#e0462f' stroke='#5a1208' stroke-width='1.3' stroke-linejoin='round'/>`) },
  // A flight's key and wheel, outlined as the coin and the life are: a flight crosses any panel or street.
  keyBadge: { picture: svg(`<path fill-rule='evenodd' d='M1.5 12a5 5 0 1 0 10 0a5 5 0 1 0-10 0zM4 12a2.5 2.5 0 1 0 5 0a2.5 2.5 0 1 0-5 0zM11 10.5h11.5v3h-2v3.5h-2.5v-3.5h-1.5v2.5h-2.5v-2.5H11z'`
    + ` fill='#d9b44a' stroke='#4a3800' stroke-width='1' stroke-linejoin='round'/>`) },
  spinBadge: { picture: svg(`<circle cx='12' cy='12' r='10.5' fill='#b388ff' stroke='#2a1459' stroke-width='1.5'/><circle cx='12' cy='12' r='7.6' fill='#ede4ff' stroke='#2a1459' stroke-width='1'/>`
    + `<path d='M12 4.4v15.2M4.4 12h15.2M6.6 6.6l10.8 10.8M17.4 6.6L6.6 17.4' stroke='#2a1459' stroke-width='1.3'/>`) },
  // The race lobby's search: a ring with a gap, as a loading spinner; the racer count's badge, a
  // person at its left end clear of the count, so it reads before the count comes.
  spinner: { mask: svg(`<path d='M12 1.5A10.5 10.5 0 1 1 1.5 12h3A7.5 7.5 0 1 0 12 4.5z'/>`) },
  // The race results' level and league rings: a track and its fill as a band, whatever the fill.
  ring: { mask: svg(`<path fill-rule='evenodd' d='${ring(11.5, 7.5)}'/>`) },
  racers: { picture: svg(`<rect x='0.5' y='0.5' width='69' height='21' rx='10.5' fill='#000' stroke='#fff' stroke-opacity='0.55'/>`
    + `<circle cx='7.5' cy='7.6' r='2.6' fill='#fff'/><path d='M3.2 17.5c0-3.4 1.9-5.6 4.3-5.6s4.3 2.2 4.3 5.6z' fill='#fff'/>`, '0 0 70 22') },
  // The powers and the run's flights: a coin marked with its multiplier, the magnet, the shield,
  // a gauge with its needle up (speed up) or down (speed down), the medical plus and box, the word
  // find's letter tiles and the targets' tick, each outlined to stand out on any panel or street.
  coin2x: { picture: multiplierCoin('2x') },
  coin3x: { picture: multiplierCoin('3x') },
  magnet: { picture: svg(`<path d='M3 2.5h6v9.5a3 3 0 0 0 6 0V2.5h6V12a9 9 0 0 1-18 0z' fill='#e53935' stroke='#4a1010' stroke-width='1.4' stroke-linejoin='round'/>`
    + `<path d='M3 2.5h6v4H3zM15 2.5h6v4h-6z' fill='#cfd8dc' stroke='#4a1010' stroke-width='1.2' stroke-linejoin='round'/>`) },
  shield: { picture: svg(`<path d='M12 1.5l9 3.5v6.5c0 5.4-3.8 9.4-9 11-5.2-1.6-9-5.6-9-11V5z' fill='#1e88e5' stroke='#0d2a52' stroke-width='1.5' stroke-linejoin='round'/>`
    + `<path d='M12 4.6l6 2.3v4.6c0 3.7-2.5 6.5-6 7.8z' fill='#90caf9'/>`) },
  speedUp: { picture: gauge('#2fb344', 'M12 15.5L17.8 6.8') },
  speedDown: { picture: gauge('#e53935', 'M12 15.5L5.2 11.2') },
  medPlus: { picture: svg(`<path d='M8.5 1.5h7v7h7v7h-7v7h-7v-7h-7v-7h7z' fill='#e53935' stroke='#4a1010' stroke-width='1.4' stroke-linejoin='round'/>`) },
  medBox: { picture: svg(`<path d='M8.5 6V3.5h7V6' fill='none' stroke='#37474f' stroke-width='1.8'/><rect x='1.5' y='6' width='21' height='15.5' rx='2' fill='#fafafa' stroke='#37474f' stroke-width='1.5'/>`
    + `<path d='M10.3 8.8h3.4v3.4h3.4v3.4h-3.4V19h-3.4v-3.4H6.9v-3.4h3.4z' fill='#e53935'/>`) },
  wordFind: { picture: svg(['A', 'B', 'C'].map((c, i) => `<rect x='${0.8 + i * 7.8}' y='6.5' width='6.8' height='11' rx='1.2' fill='#ffe14d' stroke='#3a2a00' stroke-width='1'/>`
      + `<text x='${4.2 + i * 7.8}' y='15.2' text-anchor='middle' font-family='DejaVu Sans, Arial, sans-serif' font-weight='bold' font-size='7.5' fill='#3a2a00'>${c}</text>`).join('')) },
  tick: { picture: svg(`<path d='M2.5 12.5l6.5 6.5L21.5 5.5' fill='none' stroke='#123d24' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/>`
    + `<path d='M2.5 12.5l6.5 6.5L21.5 5.5' fill='none' stroke='#3cc84a' stroke-width='3.2' stroke-linecap='round' stroke-linejoin='round'/>`) },
  hand: { picture: svg(`<path d='${handPath}' fill='rgba(255,255,255,0.12)' stroke='#1b2a3a' stroke-width='2.4' stroke-linejoin='round'/>`
    + `<path d='${handPath}' fill='none' stroke='#fff' stroke-width='1.1' stroke-linejoin='round'/>`) },
};
// Pictures by their names: the counters' own and the shop's and daily rewards' packs of the same things, and the switches.
const iconNames = { Coin: 'coin', Key: 'key', Life: 'life', Spin: 'spin', ClaimCoin: 'coin', ClaimLife: 'life', ClaimSpin: 'spin',
                    coins: 'coin', keys: 'key', lives: 'life', spins: 'spin', ToggleOn: 'toggleOn', ToggleOff: 'toggleOff',
                    GiftBox1: 'gift', GiftBox2: 'gift', GiftBox3: 'gift',
                    LearnToChase: 'robber', Bottle: 'bottle', Ball: 'ball', jump: 'jump', slide: 'slide', video: 'video',
                    0: 'item0', 1: 'item1', 2: 'item2', 3: 'item3', 4: 'item4', 5: 'item5', 6: 'item6', 7: 'item7', 8: 'item8',
                    combo1: 'combo', combo2: 'combo', combo3: 'combo', combo4: 'combo', combo5: 'combo', combo6: 'combo',
                    coin_2x: 'coin2x', coin_3x: 'coin3x', magnet: 'magnet', invisible: 'shield', SpdInc: 'speedUp', SpdDec: 'speedDown',
                    MedPlus: 'medPlus', MedKit: 'medBox', WordFind: 'wordFind', TickMark: 'tick' };
// The robbers' and the heroes' faces, one picture each.
const robberFace = /^AIPlayer\d+$/, heroFace = /^hero\d+$/;
// Images without a picture of their own that stand for one, by their names (with their canvas where a name is common).
const elementIcons = { HomeImg: 'home', BackImg: 'back', SaveMeGreen: 'word', SaveMeRed: 'word', 'ChaseEndCanvas/ShareBtn': 'share',
                       'SaveMeAlertCanvas/Smiley': 'face', 'SaveMeAlertCanvas/SmileyRed': 'face',
                       'MissionEndCanvas/Star1': 'star', 'MissionEndCanvas/Star2': 'star', 'MissionEndCanvas/Star3': 'star',
                       'MissionEndCanvas/Slot1': 'star', 'MissionEndCanvas/Slot2': 'star', 'MissionEndCanvas/Slot3': 'star',
                       'RateItAlertCanvas/1': 'star', 'RateItAlertCanvas/2': 'star', 'RateItAlertCanvas/3': 'star', 'RateItAlertCanvas/4': 'star', 'RateItAlertCanvas/5': 'star',
                       'RateItAlertCanvas/G1': 'litStar', 'RateItAlertCanvas/G2': 'litStar', 'RateItAlertCanvas/G3': 'litStar', 'RateItAlertCanvas/G4': 'litStar', 'RateItAlertCanvas/G5': 'litStar',
                       'BringBackMissionCanvas/BB_HeroFace': 'hero', 'BringBackMissionCanvas/BB_Arrow': 'pointer', 'BringBackMissionCanvas/ArrowPic': 'arrow',
                       'MenuScreenCanvas/Icon': 'coinPicture', 'NoMoreLivesCanvas/Life': 'lifeBadge',
                       lifeimg: 'life', keyimg: 'key', coinimg: 'coin',
                       'Multiplayer_Leaderboard/Loading_Img': 'spinner', 'Multiplayer_Leaderboard/Image_TotPlayers': 'racers',
                       'Multiplayer_GameOver_canvas/RawImage_Level': 'ring', 'Multiplayer_GameOver_canvas/RawImage_league': 'ring',
                       'Multiplayer_GameOver_canvas/RawImage': 'ring' };
// The hint hands (over a button, a map level, the wheel; the tutorial's gestures).
const handName = /^Hand(Tap\w*)?$/;
// The screen's flights cross any panel or street: their coin, life, key and wheel are drawn outlined.
const flightCanvases = new Set(['parentCanvas', 'PickupAnimCanvas']);
const outlined = { coin: 'coinPicture', life: 'lifeBadge', key: 'keyBadge', spin: 'spinBadge' };
function iconOf(e) {
  const picture = e.pic;
  if (picture) {
    const named = iconNames[picture] ?? iconNames[picture.replace(/_\d+$/, '')];
    if (named) return flightCanvases.has(e.cv) ? outlined[named] ?? named : named;
    if (robberFace.test(picture)) return 'robber';
    if (heroFace.test(picture)) return 'hero';
  }
  return elementIcons[`${e.cv}/${e.n}`] ?? elementIcons[e.n]
    ?? (handName.test(e.n) || e.cv === 'TutorialHandTapCanvas' ? 'hand' : null);
}

// Where a whole-turn fill starts, by its origin (bottom, right, top, left), in degrees clockwise from the top.
const radialStart = [180, 90, 0, 270];
// A whole-turn fill shows its share as a pie from its origin, turning its way (a fill across or up
// is cut from its box, with the scroll view's cut); one drawn as a shape (a ring) shows that share of its shape.
function fillRadial(s, e, look) {
  const degrees = e.fa * 360, start = e.fm === 4 ? radialStart[e.fo] ?? 180 : 0;
  const pie = `conic-gradient(from ${(e.cw ? start : start - degrees).toFixed(1)}deg, #000 ${degrees.toFixed(1)}deg, transparent 0)`;
  if (look && look.mask) {
    s.maskImage = `${pie}, ${look.mask}`;
    s.maskSize = '100% 100%, contain';
    s.maskRepeat = 'no-repeat';
    s.maskPosition = 'center';
    s.maskComposite = 'intersect';
    return;
  }
  s.maskImage = pie;
  s.maskSize = s.maskRepeat = s.maskPosition = s.maskComposite = '';
}

// Only the tags the game writes become styles (b, i, color and size, their values quoted or not);
// one whose value cannot be styled is dropped and its text kept, and any other text, tags
// included, goes in as text.
const tag = /<(\/?)(b|i|color|size)(?:=("[^"<>]*"|'[^'<>]*'|[^<>]*))?>/gi;
// The colour names rich text knows, as the game's engine draws them.
const colourNames = { aqua: '#00ffff', black: '#000000', blue: '#0000ff', brown: '#a52a2a', cyan: '#00ffff',
  darkblue: '#0000a0', fuchsia: '#ff00ff', green: '#008000', grey: '#808080', lightblue: '#add8e6', lime: '#00ff00',
  magenta: '#ff00ff', maroon: '#800000', navy: '#000080', olive: '#808000', orange: '#ffa500', purple: '#800080',
  red: '#ff0000', silver: '#c0c0c0', teal: '#008080', white: '#ffffff', yellow: '#ffff00' };
function tagColour(value) {
  if (/^#([0-9a-f]{3,4}|[0-9a-f]{6}|[0-9a-f]{8})$/i.test(value)) return value;
  return colourNames[value.toLowerCase()] ?? null;
}
function tagSize(value) {
  const m = /^(\d+(?:\.\d+)?)(px|%|em)?$/.exec(value);
  return m ? m[1] + (m[2] ?? 'px') : null;
}
function richText(text) {
  const root = document.createDocumentFragment();
  const stack = [root];
  let last = 0;
  for (const m of text.matchAll(tag)) {
    const [whole, closing, named, quoted] = m;
    const name = named.toLowerCase();
    const top = stack[stack.length - 1];
    if (m.index > last) top.appendChild(document.createTextNode(text.slice(last, m.index)));
    last = m.index + whole.length;
    if (closing) {
      // Closes the innermost open tag of its name (and what it holds); a stray one is dropped.
      let at = stack.length - 1;
      while (at > 0 && stack[at].dataset.tag !== name) at--;
      if (at > 0) stack.length = at;
      continue;
    }
    const value = quoted === undefined ? undefined : quoted.replace(/^(["'])(.*)\1$/, '$2').trim();
    const span = document.createElement('span');
    span.dataset.tag = name;
    if (name === 'b' && value === undefined) span.style.fontWeight = 'bold';
    else if (name === 'i' && value === undefined) span.style.fontStyle = 'italic';
    else if (name === 'color' && value && tagColour(value)) span.style.color = tagColour(value);
    else if (name === 'size' && value && tagSize(value)) span.style.fontSize = tagSize(value);
    else span.dataset.dropped = '';
    top.appendChild(span);
    stack.push(span);
  }
  if (last < text.length) stack[stack.length - 1].appendChild(document.createTextNode(text.slice(last)));
  return root;
}

// ---- the window ----------------------------------------------------------------------------------

let zoom = 1;
function layout() {
  // The line about the controls lies under the game's frame, never over its buttons, while it shows.
  const free = innerHeight - (controls.isConnected ? controls.offsetHeight : 0);
  zoom = Math.min(innerWidth / W, free / H);
  const w = Math.floor(W * zoom), h = Math.floor(H * zoom);
  stage.style.width = `${w}px`; stage.style.height = `${h}px`;
  stage.style.left = `${Math.floor((innerWidth - w) / 2)}px`; stage.style.top = `${Math.floor((free - h) / 2)}px`;
  overlay.style.transform = `scale(${zoom})`;
  renderer.setPixelRatio(Math.min(devicePixelRatio || 1, 2));
  renderer.setSize(w, h, false);
  frontRenderer.setPixelRatio(Math.min(devicePixelRatio || 1, 2));
  frontRenderer.setSize(w, h, false);
  dirty = true;
}
addEventListener('resize', layout);
layout();
requestAnimationFrame(draw);

// ---- input back to the game ------------------------------------------------------------------------

const n = (v) => (Math.round(v * 10) / 10).toString();
function designPoint(event) {
  const r = overlay.getBoundingClientRect();
  return { x: (event.clientX - r.left) / zoom, y: H - (event.clientY - r.top) / zoom };
}
// The line about the controls goes once the player has used them.
function input(entry) {
  if (controls.isConnected) { controls.remove(); layout(); }
  send({ t: 'input', e: entry });
}

let press = null;
overlay.addEventListener('pointerdown', (event) => {
  press = { ...designPoint(event), t: performance.now() };
  overlay.setPointerCapture(event.pointerId);
  event.preventDefault();
});
overlay.addEventListener('pointerup', (event) => {
  if (!press) return;
  const end = designPoint(event);
  const seconds = Math.max(0.05, (performance.now() - press.t) / 1000);
  const moved = Math.hypot(end.x - press.x, end.y - press.y);
  if (moved >= 6) input(`drag ${n(press.x)} ${n(press.y)} ${n(end.x)} ${n(end.y)} ${seconds.toFixed(2)}`);
  else if (seconds >= 0.4) input(`hold ${n(press.x)} ${n(press.y)} ${seconds.toFixed(2)}`);
  else input(`tap ${n(press.x)} ${n(press.y)}`);
  press = null;
});
overlay.addEventListener('pointercancel', () => { press = null; });

const keys = { ArrowLeft: 'left', ArrowRight: 'right', ArrowUp: 'up', ArrowDown: 'down', ' ': 'space',
               Escape: 'escape', Enter: 'enter', Backspace: 'backspace' };
addEventListener('keydown', (event) => {
  if (event.ctrlKey || event.metaKey || event.altKey) return;
  const named = keys[event.key];
  if (state.focus && event.key.length === 1) {
    // Typed into the field that has focus: a quoted text, \" and \\ for a quote and a backslash.
    input(`type "${event.key.replace(/[\\"]/g, (c) => '\\' + c)}"`);
  } else if (named) {
    input(`key ${named}`);
  } else if (/^[a-zA-Z]$/.test(event.key)) {
    input(`key ${event.key.toLowerCase()}`);
  } else return;
  event.preventDefault();
});
