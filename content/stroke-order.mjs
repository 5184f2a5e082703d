// A second, independent stroke order: cnchar-order's stroke names (横, 竖, 撇, 点, 横折钩, ...) of each
// character given, in writing order, printed as JSON for the content tests to compare with the stroke
// data's centre lines. Usage: node stroke-order.mjs CHARACTERS
import { readFileSync } from 'node:fs';
import { createRequire } from 'node:module';
import { fileURLToPath } from 'node:url';
import path from 'node:path';

const require = createRequire(import.meta.url);
const cnchar = require('cnchar');
cnchar.use(require('cnchar-order'));

const here = path.dirname(fileURLToPath(import.meta.url));
const { version } = JSON.parse(readFileSync(path.join(here, 'node_modules', 'cnchar-order', 'package.json'), 'utf8'));
const orders = {};
for (const ch of new Set([...(process.argv[2] ?? '')])) {
  const [names] = cnchar.stroke(ch, 'order', 'name');
  if (Array.isArray(names) && names.length > 0) orders[ch] = names;
}
process.stdout.write(JSON.stringify({ version, orders }) + '\n');
