// Validates every .glb under a folder against the glTF 2.0 rules; exits non-zero when any has errors.
// Usage: node validate.mjs <folder>
import { readdir, readFile } from 'node:fs/promises';
import path from 'node:path';
import validator from 'gltf-validator';

/**
 * Indexed by message.severity, which runs from 0 for an error to 3 for a hint, so the order must
 * stay.
 */
const severityNames = ['error', 'warning', 'info', 'hint'];

async function findModels(folder) {
    const found = [];
    for (const entry of await readdir(folder, { withFileTypes: true })) {
        const full = path.join(folder, entry.name);
        if (entry.isDirectory()) {
            found.push(...await findModels(full));
        } else if (entry.isFile() && entry.name.toLowerCase().endsWith('.glb')) {
            found.push(full);
        }
    }

    // Nested calls sort their own part, but the outermost sort orders the whole list, so reports
    // do not depend on the order readdir gives.
    return found.sort();
}

const folder = process.argv[2];
if (!folder) {
    console.error('Usage: node validate.mjs <folder>');
    process.exit(2);
}

const models = await findModels(folder);
// Finding nothing exits with 2, so a mistyped folder cannot pass as success and stays distinct
// from 1, which means a model had errors.
if (models.length === 0) {
    console.error(`No .glb files under ${folder}.`);
    process.exit(2);
}

let failed = 0;
for (const model of models) {
    const name = path.relative(folder, model);
    // A maxIssues of 0 lifts the limit on reported issues.
    const report = await validator.validateBytes(new Uint8Array(await readFile(model)), { uri: name, maxIssues: 0, writeTimestamp: false });
    const { numErrors, numWarnings, numInfos, numHints, messages } = report.issues;
    if (messages.length > 0) {
        console.log(`${name}: ${numErrors} errors, ${numWarnings} warnings, ${numInfos} infos, ${numHints} hints`);
    }

    for (const message of messages) {
        console.log(`  ${severityNames[message.severity]} ${message.code} at ${message.pointer ?? '/'}: ${message.message}`);
    }

    // Counts models, not errors: one with three errors adds 1, and one with warnings alone adds
    // nothing and leaves the exit code at 0.
    if (numErrors > 0) {
        failed++;
    }
}

console.log(`glTF validator: ${models.length} models checked, ${failed} with errors.`);
process.exit(failed > 0 ? 1 : 0);
